namespace Trilane;

/// <summary>The looping path mover: a path mover whose authored path loops; it works exactly like one.</summary>
public class LoopPathVehicle : TimingPathVehicle
{
}
