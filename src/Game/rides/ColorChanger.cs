/*
 * A collider on a puppet layer leads to the runner above it, which Paint colours and records in
 * activatedChars so that the runner's other colliders change nothing.
 */
using Trilane.Platform;

namespace Trilane;

/// <summary>A gate that paints each passing runner once: the coloured wheel's right colour, or white as a normaliser.</summary>
public sealed class ColorChanger : Behaviour
{
    public bool isNormalizer;
    public MeshRenderer? colorChangerRenderer;
    public TimingDonmeDolapColored? currentColoredDonmeDolap;
    public Material? currentMat;
    public List<TimingCharacterScript> activatedChars = new();

    protected override void Start() => currentColoredDonmeDolap = GetComponentInParent<TimingDonmeDolapColored>();

    public void SetMaterial(Material mat)
    {
        // Kept even when there is no renderer, because Paint takes its colour from here.
        currentMat = mat;
        if (colorChangerRenderer is not null) colorChangerRenderer.SharedMaterial = mat;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var mask = RunnerTriggers.PuppetMask;
        if (!mask.Contains(other.SceneObject.Layer)) return;
        if (other.GetComponentInParent<TimingCharacterScript>() is { } runner) Paint(runner);
    }

    public void Paint(TimingCharacterScript runner)
    {
        if (activatedChars.Contains(runner)) return;
        activatedChars.Add(runner);
        // The normaliser needs no material; otherwise a null currentMat leaves the runner's colour
        // as it was, with the runner already recorded.
        if (isNormalizer) runner.ChangeMaterialColor(Color.White);
        else if (currentMat is not null) runner.ChangeMaterialColor(currentMat.Color);
    }
}
