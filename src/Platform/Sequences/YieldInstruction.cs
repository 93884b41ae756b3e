namespace Trilane.Platform;

/// <summary>Base of the engine's built-in waits.</summary>
public abstract class YieldInstruction { }
