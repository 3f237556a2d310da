/*
 * Checks the warning a player gets when the save store cannot keep writes: it shows once, can be
 * dismissed, and stays away when the scene loads again. A second test runs the same start with a
 * writable store and expects no warning. Both set KeyValueStore.Current before loading the scene,
 * so that the scene starts on the store under test.
 */
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.Services;
using Pebblix.Game.Tests.Core;

namespace Pebblix.Game.Tests.Flow;

public class UnsavedProgressTests
{
    [Fact]
    public void AStoreThatCannotBeWrittenIsToldToThePlayerOnce()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost();
        Screen.Set(540, 960);
        // On Linux no file can be created under /proc. Opening the store there does not throw; it
        // reports the problem through LosesWrites.
        using var store = new SqliteKeyValueStore("/proc/forbidden/pebblix.db");
        Assert.True(store.LosesWrites);
        KeyValueStore.Current = store;

        SceneManager.LoadScene("MainScene");
        host.StepSeconds(2f);
        var ui = GameManager.Instance.uiManager;
        Assert.NotNull(ui.Notice);
        Assert.Equal(SaveNotice.Title, ui.Notice.titleText.Value);
        // There is nothing to quit here, so the dialog offers only its continue button.
        Assert.False(ui.Notice.quitButton.SceneObject.ActiveSelf);

        ui.Notice.ButtonContinueClicked();
        host.StepSeconds(1f);
        Assert.Null(ui.Notice);

        // The scene again (a new level, a scene reload): not a second time.
        SceneManager.LoadScene("MainScene");
        host.StepSeconds(3f);
        Assert.Null(GameManager.Instance.uiManager.Notice);
    }

    [Fact]
    public void AWorkingStoreSaysNothing()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost();
        Screen.Set(540, 960);
        using var store = new SqliteKeyValueStore(data.PathOf(DataPaths.StoreFileName));
        KeyValueStore.Current = store;
        SceneManager.LoadScene("MainScene");
        host.StepSeconds(2.5f);
        Assert.False(store.LosesWrites);
        Assert.Null(GameManager.Instance.uiManager.Notice);
    }
}
