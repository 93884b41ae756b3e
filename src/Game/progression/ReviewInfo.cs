using Trilane.Platform;

namespace Trilane;

/// <summary>The result of a review-flow request.</summary>
public sealed record ReviewInfo(string Token);
