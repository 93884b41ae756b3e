namespace Trilane.Platform;

/// <summary>How much of the ragdoll the animation owns.</summary>
public enum PuppetState
{
    /// <summary>Standing: pins and muscles follow the animation.</summary>
    Puppet,
    /// <summary>Lost balance: no pins, weak muscles; gets up after a moment when allowed.</summary>
    Unpinned,
    /// <summary>Limp: no pins and no muscles (held by something, or knocked out).</summary>
    Dead,
}
