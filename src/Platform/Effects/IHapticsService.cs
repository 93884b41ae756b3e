namespace Trilane.Platform;

/// <summary>Short vibrations the game asks for at moments that should be felt.</summary>
public interface IHapticsService
{
    void Play(HapticKind kind);
    void Light() => Play(HapticKind.Light);
    void Medium() => Play(HapticKind.Medium);
    void Success() => Play(HapticKind.Success);
    void Failure() => Play(HapticKind.Failure);
}
