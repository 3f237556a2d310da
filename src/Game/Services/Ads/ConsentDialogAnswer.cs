namespace Pebblix.Game.Services.Ads;

/// <summary>Whether the consent manager wants its dialog shown.</summary>
public enum ConsentDialogAnswer
{
    UNKNOWN,
    TRUE,
    FALSE,
}
