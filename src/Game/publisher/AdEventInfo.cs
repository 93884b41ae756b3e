using System.Collections;
using Trilane.Platform;

namespace Trilane;

/// <summary>What an ad-service notice is about.</summary>
public sealed record AdEventInfo(AdType adType, AdEvent adEvent, string placement = "");
