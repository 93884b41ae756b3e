using System.Numerics;

namespace Trilane.Platform;

/// <summary>
/// Tweens one value of type <typeparamref name="T"/> from a start to an end: an opacity, a colour,
/// a position or scale, or anything through a getter and setter. The arithmetic comes from
/// <typeparamref name="TMath"/> (a struct, so the calls are resolved at compile time and nothing
/// boxes). Targets are read and written through a shared <see cref="ValueAccess{T}"/>, so making a
/// tween of an object allocates no closure.
/// </summary>
internal sealed class ValueTweener<T, TMath> : TweenCore
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    /// <summary>The object <see cref="access"/> reads and writes.</summary>
    internal object? subject;
    internal ValueAccess<T>? access;
    /// <summary>A free-standing value: used when there is no <see cref="subject"/>.</summary>
    internal Func<T>? getter;
    internal Action<T>? setter;
    internal T endValue;
    /// <summary>The pool this body came from and goes back to.</summary>
    internal TweenPool<ValueTweener<T, TMath>>? home;
    private T _start, _change, _end;

    internal override void Reset()
    {
        base.Reset();
        subject = null; access = null; getter = null; setter = null;
        endValue = _start = _change = _end = default;
    }

    protected override bool Setup()
    {
        _start = Read();
        _end = relative ? TMath.Add(_start, endValue) : endValue;
        _change = TMath.Subtract(_end, _start);
        return true;
    }

    internal override void MakeFrom()
    {
        var current = Read();
        _start = relative ? TMath.Add(current, endValue) : endValue;
        _end = current;
        _change = TMath.Subtract(current, _start);
        started = true;
        Write(_start);
    }

    protected override void Apply(int loopOffset, float eased)
    {
        // The plain end is written as given, so a finished tween lands exactly on its target.
        if (eased == 1f && loopOffset == 0) Write(_end);
        else Write(TMath.Add(_start, TMath.Scale(_change, loopOffset + eased)));
    }

    private T Read() => subject is not null ? access!.Read(subject) : getter!();

    private void Write(T value)
    {
        if (subject is not null) access!.Write(subject, value);
        else setter!(value);
    }

    internal override void ReturnToPool() => home!.Return(this);
}

/// <summary>The arithmetic a <see cref="ValueTweener{T, TMath}"/> needs on its values.</summary>
internal interface ITweenMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, float k);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Add(Color a, Color b) => a + b;
    public static Color Subtract(Color a, Color b) => a - b;
    public static Color Scale(Color a, float k) => a * k;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
}
