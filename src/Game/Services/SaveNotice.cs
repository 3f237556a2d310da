using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.UI;

namespace Pebblix.Game.Services;

/// <summary>
/// Tells the player, once a run, when the save cannot be kept (the data folder could not be made or
/// written): the game goes on, but nothing earned will be there next time.
/// </summary>
public static class SaveNotice
{
    public const string Title = "Progress won't be saved";
    public const string Message = "The game's data folder can't be written,\nso what you earn now is lost when you close the game.";
    public const string OkLabel = "OK";
    public const string AnotherCopyMessage = "Another copy of Pebblix is using this save, so what you earn here is not kept.";

    /// <summary>Why the save is not kept, when the host knows better than "cannot be written".</summary>
    public static string Reason;

    static bool _shown;

    static SaveNotice()
    {
        Engine.Hosting.EngineRuntime.Resetting += () => { _shown = false; Reason = null; };
    }

    /// <summary>True once the notice has been put up this run.</summary>
    public static bool Shown => _shown;

    /// <summary>Waits for the screen to fade in, then shows the notice if the store loses what it is given.</summary>
    public static IEnumerator ShowWhenUnsaved(UIManager ui, float delay)
    {
        yield return Wait.Seconds(delay);
        while (!_shown)
        {
            if (!ui.IsAlive()) yield break;
            var store = KeyValueStore.Current;
            if (store != null && store.LosesWrites)
            {
                _shown = true;
                Log.Warning("Telling the player that progress can't be saved");
                ui.ShowNotice(Title, Reason ?? Message, OkLabel);
                yield break;
            }
            // A write that fails later in the session still deserves the notice.
            yield return Wait.Seconds(1f);
        }
    }
}
