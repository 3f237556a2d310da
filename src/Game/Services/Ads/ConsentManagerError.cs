namespace Pebblix.Game.Services.Ads;

/// <summary>A consent manager failure: a reason text and a code (0 unspecified, 1 internal, 2 network, 3 misuse).</summary>
public sealed record ConsentManagerError(string Reason, int Code);
