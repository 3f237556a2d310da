using System.Globalization;
using System.Numerics;
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Rendering;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Engine.UI;
using Pebblix.Game.Core;
using Pebblix.Game.Ground;
using Pebblix.Game.Levels;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Tests.Core;
using Pebblix.Game.UI;

namespace Pebblix.Game.Tests.PowerUps;

/// <summary>
/// The real main scene on a save file in a throw-away folder, past its first boot, playing one small
/// test level. The content is a copy of the game's own plus the test levels, so nothing is written
/// into the real content. Sounds the game starts are recorded by clip name.
/// </summary>
internal sealed class PowerUpWorld : IDisposable
{
    /// <summary>A shaft whose ground runs from the bucket's rim (y −8.78) up to the start point at y.</summary>
    public static string LevelJson(string name, float startY, int balls, string extraChildren = "") => string.Create(CultureInfo.InvariantCulture, $$"""
        { 'name': '{{name}}',
          'components': [ { 'type': 'Level',
            'GroundController': { 'ref': '{{name}}/Ground', 'component': 'GroundController' },
            'FinishPlace': { 'ref': '{{name}}/StartPoint/FinishPlace', 'component': 'FinishPlace' },
            'startPoint': { 'ref': '{{name}}/StartPoint' },
            'levelText': { 'ref': '{{name}}/StartPoint/LevelText', 'component': 'WorldText' },
            'StartMachine': { 'ref': '{{name}}/StartPoint/StartMachine', 'component': 'CandyMachineController' } } ],
          'children': [
            { 'include': 'levels/shell/Ground', 'name': 'Ground' },
            { 'include': 'levels/shell/Walls', 'name': 'Walls' },
            { 'include': 'levels/shell/Top', 'name': 'StartPoint', 'position': [0, {{startY}}, 0],
              'overrides': { 'StartMachine/Spawner:BallSpawner': { 'count': {{balls}} } } }
            {{extraChildren}}
          ] }
        """);

    /// <summary>A straight tunnel from <paramref name="from"/> to <paramref name="to"/>, cut when the level starts.</summary>
    public static string Tunnel(string name, Vector2 from, Vector2 to, float thickness)
    {
        var mid = (from + to) * 0.5f;
        float angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        float length = Vector2.Distance(from, to);
        return string.Create(CultureInfo.InvariantCulture, $", {{ 'name': '{name}', 'position': [{mid.X}, {mid.Y}, 0], 'rotation': [0, 0, {angle}], " +
               $"'components': [ {{ 'type': 'LineHoleInGround', 'Length': {length}, 'Thickness': {thickness} }} ] }}");
    }

    public readonly HeadlessHost Host;
    public readonly RecordingAudio Audio = new();
    readonly TempDataDir _data = new();
    readonly TempContent _content;
    readonly SqliteKeyValueStore _store;

    public string SaveFile => _data.PathOf(DataPaths.StoreFileName);

    public PowerUpWorld(string levelJson = null, int fireballs = 1, int duplicates = 1, int magnets = 1, string level = "PowerUpTest")
    {
        var real = ContentSystem.Root;
        _content = new TempContent();
        CopyTree(real, _content.Dir);
        _content.Write("levels/PowerUpTest", levelJson ?? LevelJson("PowerUpTest", 0f, 12, Tunnel("Way", new Vector2(0f, 0f), new Vector2(0f, -9.5f), 0.6f)));

        Screen.Set(540, 960);
        Host = new HeadlessHost();
        AudioSystem.Device = Audio;
        _store = new SqliteKeyValueStore(SaveFile);
        KeyValueStore.Current = _store;
        var seed = new GameData();
        seed.DirtyFirstBoot();
        seed.SetCurrentHearts(5);
        seed.SetPowerupCount(PowerUpType.FIREBALL, fireballs);
        seed.SetPowerupCount(PowerUpType.DUPLICATE_BALLS, duplicates);
        seed.SetPowerupCount(PowerUpType.MAGNET, magnets);
        SceneManager.LoadScene("MainScene");
        Component.FindAnyOfType<LevelLoader>(true).Config.levels = new[] { level };
        Host.Step();
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    public GameManager GM => GameManager.Instance;
    public GameData Data => GM.Data;
    public PowerUpController Controller => PowerUpController.Instance;
    public Level Level => GM.CurrentLevel;
    public int InBucket => Level.FinishBucket.BallsCount;
    public int InPlay => GM.BallsManager.ActiveBalls.Count;

    public PowerUpButton Button(PowerUpType type) => Controller.powerUpButtons.Single(b => b.Type == type);

    public string CountShown(PowerUpType type) => Button(type).countText.Value;

    public IEnumerable<string> Messages => PopupTextController.Instance.Showing.Select(p => p.Text);

    /// <summary>Taps the start screen, waits for the balls to leave the machine and the in-level buttons to arrive.</summary>
    public void StartPlaying()
    {
        Host.StepSeconds(1.2f);
        Host.Tap(new Vector2(270, 560));
        Assert.True(Host.StepUntil(() => GM.GameStarted, 300), "the tap starts play");
        Host.StepSeconds(1.5f);
    }

    public void Press(PowerUpType type)
    {
        var rect = Button(type).GetComponent<UIRect>().GetScreenRect();
        Host.Tap(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
    }

    public Vector2 ButtonCentre(PowerUpType type)
    {
        var rect = Button(type).GetComponent<UIRect>().GetScreenRect();
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    /// <summary>Where a world point of the ground plane is on the screen now.</summary>
    public static Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.Main.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    public static bool Solid(Vector2 p) => Component.FindAllOfType<Pebblix.Game.Ground.Ground>()
        .Any(g => g.IsAlive() && !g.IsPendingDestroy && g.Collider.IsAlive() && g.Collider.OverlapPoint(p));

    /// <summary>How often a clip was started since the last <see cref="RecordingAudio.Clear"/>.</summary>
    public int Played(string clip) => Audio.Started.Count(n => n == clip);

    public void Dispose()
    {
        AudioSystem.Device = null;
        Host.Dispose();
        _store.Dispose();
        _content.Dispose();
        _data.Dispose();
    }
}

/// <summary>An audio device that only remembers which clips it was told to play.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> Started = new();
    public bool IsReady => true;
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Started.Add(clip.Name);
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Update() { }
    public void StopAll() { }
    public void Clear() => Started.Clear();
}
