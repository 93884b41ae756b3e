/*
 * Tweens one float read and written through a canvas group if set, else an ITweenAlpha, else the
 * getter and setter, which must then be non-null; a finished instance goes back to the engine's
 * floats.
 */
namespace Trilane.Platform;

/// <summary>Tweens an opacity or any float through a getter and setter.</summary>
internal sealed class FloatTweener : ValueTweener<float, FloatMath>
{
    internal ITweenAlpha? alphaTarget;
    internal CanvasGroup? group;

    protected override void ClearTarget() { alphaTarget = null; group = null; }

    protected override float Read() => group is not null ? group.Alpha : alphaTarget is not null ? alphaTarget.Alpha : getter!();

    protected override void Write(float v)
    {
        if (group is not null) group.Alpha = v;
        else if (alphaTarget is not null) alphaTarget.Alpha = v;
        else setter!(v);
    }

    internal override void ReturnToPool() => engine.floats.Return(this);
}
