namespace Trilane;

/// <summary>How a desktop stand-in answers one call.</summary>
public enum Answer
{
    /// <summary>Success (a fill, a shown ad, a fetched value), after the usual delay.</summary>
    Ok,
    /// <summary>Failure (no fill, an error), after the usual delay.</summary>
    Fail,
    /// <summary>No answer at all.</summary>
    Never,
    /// <summary>The success answer, twice.</summary>
    Twice,
    /// <summary>The success answer, then the failure answer.</summary>
    Both,
    /// <summary>Success, long after the usual delay.</summary>
    Late,
    /// <summary>The call itself throws.</summary>
    Throw,
    /// <summary>Success, delivered from another thread.</summary>
    Thread,
    /// <summary>A rewarded ad closed before it granted the reward.</summary>
    NoReward,
}
