using Trilane.Platform;

namespace Trilane;

// Stand-in until the finish line lands: marks the finish inside the level-end piece.
public sealed class TimingTriggerLevelEnd : Behaviour { }
