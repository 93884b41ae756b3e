namespace Trilane.Platform;

/// <summary>Keeps audio sources and the mixer in step with the device, once per frame.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    internal AudioSystem(Engine engine) => _engine = engine;
    internal IAudioBackend Backend => _engine.Backend.Audio;
    internal void Update() { }
    internal void Shutdown() { }
}
