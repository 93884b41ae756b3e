using Trilane.Platform;

namespace Trilane;

/// <summary>
/// The coloured wheel: every snap point shows a different colour and only the right one carries;
/// a wrong one holds its runner for <see cref="wrongSnapDetachDelay"/> seconds and drops it.
/// </summary>
public sealed class TimingDonmeDolapColored : TimingDonmeDolap
{
    public List<TimingSnapRightWrong> timingSnapRightWrongs = new();
    public TimingSnapRightWrong? currentActivatedSnap;
    public List<Material> materialsToSet = new();
    public ColorChanger? startColorChanger;
    public float wrongSnapDetachDelay = 0.5f;
    public Material? correctMaterial;

    public override void CustomStart()
    {
        SetColored();
        base.CustomStart();
    }

    public override void OnGainControl()
    {
        if (currentActivatedSnap is null || currentActivatedSnap.isCorrect)
        {
            base.OnGainControl();
            return;
        }
        // Wrong colour: the base behaviour of every ride, but no carrying turn.
        BaseGainControl();
        startTween.Pause();
        LetGoAfter(wrongSnapDetachDelay, () => startTween.Play());
    }

    /// <summary>A wrong colour only drops its runner.</summary>
    public override bool Carries(TimingSnap snap) => base.Carries(snap) && snap is not TimingSnapRightWrong { isCorrect: false };

    public override void OnLoseControl()
    {
        currentActivatedSnap = null;
        base.OnLoseControl();
    }

    public void PuppetEnteredPlug(TimingSnapRightWrong enteredSnap, TimingCharacterScript enteredChar)
    {
        currentActivatedSnap = enteredSnap;
        ChangeControl(true, enteredSnap, enteredChar);
    }

    public void SetColored()
    {
        SceneObject.GetComponentsInChildren(timingSnapRightWrongs, includeInactive: true);
        if (materialsToSet.Count == 0 || timingSnapRightWrongs.Count == 0) return;
        correctMaterial = materialsToSet[Rand.Range(0, materialsToSet.Count)];
        startColorChanger?.SetMaterial(correctMaterial);
        var left = new List<Material>(materialsToSet);
        int right = Rand.Range(0, timingSnapRightWrongs.Count);
        timingSnapRightWrongs[right].SetMaterial(correctMaterial, true);
        left.Remove(correctMaterial);
        for (int i = 0; i < timingSnapRightWrongs.Count; i++)
        {
            var snap = timingSnapRightWrongs[i];
            snap.timingDonmeDolapColored = this;
            if (i == right) continue;
            // Too few colours: the spare wrong snaps are switched off rather than sharing the right colour.
            if (left.Count == 0) { snap.isCorrect = false; snap.DeactivateSnap(); snap.DidSnap = true; continue; }
            var m = left[Rand.Range(0, left.Count)];
            snap.SetMaterial(m, false);
            left.Remove(m);
        }
    }
}
