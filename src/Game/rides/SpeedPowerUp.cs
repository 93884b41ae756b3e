using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>
/// A speed pick-up: the first runner to touch it runs faster for the tuning record's power-up
/// duration, the boost shaped over that time by the record's speed curve; the pick-up then is gone.
/// </summary>
public sealed class SpeedPowerUp : Behaviour
{
    /// <summary>The boost an authored 0 stands for.</summary>
    public const float DefaultPowerUpValue = 3f;

    public List<SceneObject> componentsToDisableWhenCollected = new();
    /// <summary>Shown while the power-up works.</summary>
    public SceneObject? powerUpActivateObj;
    /// <summary>The boosted animation speed multiplier.</summary>
    public float _powerUpValue = DefaultPowerUpValue;
    public bool isCollected;
    public Collider? col;
    public MeshRenderer? _renderer;
    /// <summary>The effect following the runner.</summary>
    public SceneObject? spawnedSpeedUpParticle;

    /// <summary>The runner that took it (null until then).</summary>
    public TimingCharacterScript? collector;

    protected override void Start()
    {
        if (_powerUpValue == 0f) _powerUpValue = DefaultPowerUpValue;
        col = GetComponent<Collider>();
        _renderer = GetComponent<MeshRenderer>();
        powerUpActivateObj?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other) => TryCollect(other);

    /// <summary>A runner's body part touches the pick-up: the first runner takes it. True when this one did.</summary>
    public bool TryCollect(Collider other)
    {
        if (isCollected || !TimingGameControl.Current.puppetLayer.Contains(other.SceneObject.Layer)) return false;
        if (other.GetComponentInParent<TimingCharacterScript>(includeInactive: true) is not { } runner) return false;
        isCollected = true;
        CollectPowerUp(runner);
        return true;
    }

    public void CollectPowerUp(TimingCharacterScript characterScript)
    {
        collector = characterScript;
        StartCoroutine(PowerUpRoutine(characterScript));
        foreach (var o in componentsToDisableWhenCollected) o?.SetActive(false);
        if (_renderer is not null) _renderer.Enabled = false;
        if (col is not null) col.Enabled = false;
        powerUpActivateObj?.SetActive(true);
        var at = characterScript.charControllerRb?.Transform ?? characterScript.Transform;
        spawnedSpeedUpParticle = ObjectPooler.SpawnFromPool(ObjectType.CharCollectSpeedPowerUp, at.Position, at.Rotation, at);
    }

    /// <summary>The boosted multiplier <paramref name="timer"/> seconds into a boost from <paramref name="own"/>.</summary>
    public float BoostAt(float own, float timer)
    {
        var tuning = TimingGameControl.Current;
        float d = tuning.speedPowerUpDuration;
        float shape = d > 0f ? Mathx.Clamp01(tuning.speedPowerUpSpeedCurve.Evaluate(timer / d)) : 0f;
        return own + (_powerUpValue - own) * shape;
    }

    public IEnumerator PowerUpRoutine(TimingCharacterScript characterScript)
    {
        float own = characterScript.GetAnimSpeed();
        float timer = 0f;
        characterScript.SetAnimSpeed(_powerUpValue);
        while (timer < TimingGameControl.Current.speedPowerUpDuration)
        {
            if (characterScript.IsDestroyed) yield break;
            characterScript.SetAnimSpeed(BoostAt(own, timer));
            timer += Time.DeltaTime;
            yield return null;
        }
        powerUpActivateObj?.SetActive(false);
        spawnedSpeedUpParticle?.SetActive(false);
        if (!characterScript.IsDestroyed) characterScript.SetAnimSpeed(own);
    }
}
