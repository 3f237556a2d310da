/*
 * Tells level events apart; JsonLinesAnalytics writes the member name as "kind", beside "Error".
 */
namespace Pebblix.Game.Services;

public enum ProgressionKind
{
    Start,
    Complete,
    Fail,
}
