using System.Numerics;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// Base of the track's rotating and sliding obstacles: bodies runners bump into through the physics
/// engine. They never catch a runner and never read the race state.
/// </summary>
public class StaticObject : Behaviour
{
    public const string NoPuppetLayerMessage = "COULDN'T FIND PUPPET MASTER LAYER";

    public bool isTiming;
    public Vector2 minMaxVolume = new(0.25f, 1f);
    public Vector2 minMaxImpulseMagnitude = new(10f, 100f);
    public float collisionSoundDelay = 0.5f;
    public int puppetMasterLayer;
    public bool canMakeSound = true;

    protected override void Start()
    {
        puppetMasterLayer = Layers.NameToLayer(RagdollLayers.PuppetMasterName);
        if (puppetMasterLayer < 0) Log.Warning(NoPuppetLayerMessage);
    }

    /// <summary>The first delay, with the optional random addition drawn between the smaller and larger component.</summary>
    protected static float FirstDelay(float startDelay, bool randomly, Vector2 minMax) =>
        startDelay + (randomly ? RideTurns.RandomDelay(minMax) : 0f);
}
