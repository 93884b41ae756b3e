using System.Collections;
using Trilane.Platform;

namespace Trilane;

public enum AdType { Banner, Interstitial, Rewarded, AppOpen }
