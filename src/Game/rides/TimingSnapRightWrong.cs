/*
 * Routes a catch through the coloured wheel, which must record the snap before taking control
 * because its OnGainControl reads isCorrect to carry or drop the runner. The wheel's SetColored
 * sets colour and correctness together through SetMaterial.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>A coloured wheel's snap point: right or wrong, with a recolourable part.</summary>
public sealed class TimingSnapRightWrong : TimingSnap
{
    public int rendererMatIndex = 1;
    public MeshRenderer? snapRenderer;
    public bool isCorrect = true;
    public TimingDonmeDolapColored? timingDonmeDolapColored;
    public Material? shownMaterial;

    public override void ActivateSnapVehicle(TimingCharacterScript runner)
    {
        // Before the wheel has registered itself, the parent ride found in Start is tried; on any
        // other ride the snap catches normally.
        var wheel = timingDonmeDolapColored ?? currentVehicle as TimingDonmeDolapColored;
        if (wheel is null) { base.ActivateSnapVehicle(runner); return; }
        wheel.PuppetEnteredPlug(this, runner);
    }

    public void SetMaterial(Material mat, bool isTrue)
    {
        shownMaterial = mat;
        if (snapRenderer is not null)
        {
            var mats = snapRenderer.SharedMaterials;
            // An index of 1 on a renderer with one material is out of range, so the sole material
            // is replaced instead.
            if (rendererMatIndex < mats.Length)
            {
                var copy = (Material?[])mats.Clone();
                copy[rendererMatIndex] = mat;
                snapRenderer.SharedMaterials = copy;
            }
            else snapRenderer.SharedMaterial = mat;
        }
        isCorrect = isTrue;
    }
}
