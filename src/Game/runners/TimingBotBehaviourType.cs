using Trilane.Platform;

namespace Trilane;

/// <summary>The kinds of bot behaviour; what each does is given by the curves of the bot's container for it.</summary>
public enum TimingBotBehaviourType
{
    Normal = 0, Faster = 1, Slower = 2, AlwaysOneInput = 3, AlwaysZeroInput = 4, VehicleResizeWheel = 5, VehicleDrill = 6, WaitDumbly = 7,
}
