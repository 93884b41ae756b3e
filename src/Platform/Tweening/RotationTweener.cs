/*
 * Setup reads the current rotation and Begin derives the start, end and change from it; MakeFrom
 * fills the same fields with the current rotation as the end and marks the tween started itself.
 * Apply then works by mode: Fast slerps between quaternions, FastBeyond360 scales Euler angles,
 * and the add modes turn the start rotation by a scaled Euler change. Read and Write go by slot,
 * which needs the transform for World and Local and the body for Body.
 */
using System.Numerics;

namespace Trilane.Platform;

/// <summary>Which rotation a <see cref="RotationTweener"/> reads and writes.</summary>
internal enum RotationSlot { World, Local, Body }

/// <summary>Tweens a rotation given as Euler angles, in one of the four <see cref="RotateMode"/>s.</summary>
internal sealed class RotationTweener : TweenCore
{
    internal RotationSlot slot;
    internal RotateMode mode;
    internal Transform? transform;
    internal Rigidbody? body;
    internal Vector3 endValue;

    private Quaternion _startQ, _endQ, _stepQ;
    private Vector3 _startEuler, _changeEuler;
    /// <summary>
    /// _baseQ is the start rotation of loop _baseLoop, so the two must change together.
    /// </summary>
    private int _baseLoop;
    private Quaternion _baseQ;

    internal override void Reset()
    {
        base.Reset();
        transform = null; body = null; mode = RotateMode.Fast; endValue = default;
    }

    protected override bool Setup()
    {
        Begin(Read());
        return true;
    }

    internal override void MakeFrom()
    {
        // From: start at the given angles (or the current ones plus them) and come back to the current rotation.
        var current = Read();
        var currentEuler = Mathx.ToEuler(current);
        var fromEuler = mode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd || relative ? currentEuler + endValue : endValue;
        _startEuler = fromEuler;
        _changeEuler = currentEuler - fromEuler;
        _startQ = Mathx.Euler(fromEuler);
        _endQ = current;
        _stepQ = _endQ * Quaternion.Inverse(_startQ);
        // _changeEuler is now a difference between two sets of Euler angles, which the add
        // branches of Apply would misread as a turn about an axis, so those modes switch to
        // FastBeyond360.
        mode = mode == RotateMode.Fast ? RotateMode.Fast : RotateMode.FastBeyond360;
        _baseLoop = 0; _baseQ = _startQ;
        started = true;
        Write(_startQ);
    }

    private void Begin(Quaternion start)
    {
        _startQ = start;
        _startEuler = Mathx.ToEuler(start);
        // An absolute FastBeyond360 target of 720 from 30 gives a change of 690, while a relative
        // one gives the full 720. The add modes use the angles as they are.
        _changeEuler = mode switch
        {
            RotateMode.FastBeyond360 => (relative ? _startEuler + endValue : endValue) - _startEuler,
            _ => endValue,
        };
        _endQ = mode switch
        {
            RotateMode.Fast => Mathx.Euler(relative ? _startEuler + endValue : endValue),
            RotateMode.WorldAxisAdd => Mathx.Euler(endValue) * start,
            RotateMode.LocalAxisAdd => start * Mathx.Euler(endValue),
            _ => Mathx.Euler(_startEuler + _changeEuler),
        };
        // Multiplying a rotation by this step on the left carries it one whole loop on, since
        // _stepQ * _startQ equals _endQ.
        _stepQ = Quaternion.Normalize(_endQ * Quaternion.Inverse(_startQ));
        _baseLoop = 0; _baseQ = _startQ;
    }

    protected override void Apply(int loopOffset, float eased)
    {
        // Lands exactly on the end rotation instead of one recomputed with rounding error. Later
        // incremental loops end elsewhere and take the branches below.
        if (eased == 1f && loopOffset == 0) { Write(_endQ); return; }
        switch (mode)
        {
            case RotateMode.Fast:
            {
                var from = LoopBase(loopOffset);
                Write(Quaternion.Slerp(from, _stepQ * from, eased));
                break;
            }
            // Angles are scaled before they become a quaternion, so whole turns survive: a change
            // of 90 at offset 1 and eased 0.5 gives 135 past the start.
            case RotateMode.FastBeyond360:
                Write(Mathx.Euler(_startEuler + _changeEuler * (loopOffset + eased)));
                break;
            case RotateMode.WorldAxisAdd:
                Write(Mathx.Euler(_changeEuler * (loopOffset + eased)) * _startQ);
                break;
            case RotateMode.LocalAxisAdd:
                Write(_startQ * Mathx.Euler(_changeEuler * (loopOffset + eased)));
                break;
        }
    }

    /// <summary>The start of loop <paramref name="n"/> of an incremental shortest-way rotation, walked from the last one asked.</summary>
    private Quaternion LoopBase(int n)
    {
        // Walks one step per loop in either direction, so jumping back works too. Normalizing at
        // each step keeps rounding error from building up over many loops.
        while (_baseLoop < n) { _baseQ = Quaternion.Normalize(_stepQ * _baseQ); _baseLoop++; }
        while (_baseLoop > n) { _baseQ = Quaternion.Normalize(Quaternion.Inverse(_stepQ) * _baseQ); _baseLoop--; }
        return _baseQ;
    }

    private Quaternion Read() => slot switch
    {
        RotationSlot.World => transform!.Rotation,
        RotationSlot.Local => transform!.LocalRotation,
        _ => body!.Rotation,
    };

    private void Write(Quaternion q)
    {
        switch (slot)
        {
            case RotationSlot.World: transform!.Rotation = q; break;
            case RotationSlot.Local: transform!.LocalRotation = q; break;
            default: BodyWrite.Turn(body!, q); break;
        }
    }

    internal override void ReturnToPool() => engine.rotations.Return(this);
}
