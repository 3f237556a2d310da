using System.Text.Json;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>
/// The scene source for "scenes/" + name. One step per frame when loaded asynchronously: read the
/// file, preload each referenced template, build each top-level object, set all fields, then hand the
/// objects to the scene. An object that fails is left out with an error line and the rest is built;
/// a file that cannot be read at all leaves the scene empty and is reported to the scene manager.
/// </summary>
internal static class ContentScenes
{
    public static IEnumerable<float> Build(string name, Scene scene)
    {
        var job = new Job(name, scene);
        while (job.Step()) yield return job.Progress;
    }

    sealed class Job
    {
        readonly string _name;
        readonly Scene _scene;
        JsonDocument _doc;
        ContentReader _reader;
        List<string> _templates;
        List<JsonElement> _objects;
        int _stage, _index, _done, _total = 1;

        public Job(string name, Scene scene) { _name = name; _scene = scene; }

        public float Progress => Math.Clamp(_done / (float)_total, 0f, 1f);

        /// <summary>Runs one step; false when the scene is complete or failed.</summary>
        public bool Step()
        {
            try
            {
                bool more = StepCore();
                if (!more) Dispose();
                return more;
            }
            catch (Exception e)
            {
                Dispose();
                var why = e is ContentException ? e.Message : e.ToString();
                Log.Error($"Couldn't load scene '{_name}': {why}");
                // Nothing of a scene that cannot be read is built: the host decides whether it can go on.
                SceneManager.ReportUnreadable(_name, e is ContentException ? e.Message : e.Message);
                return false;
            }
        }

        void Dispose()
        {
            _doc?.Dispose();
            _doc = null;
        }

        bool StepCore()
        {
            switch (_stage)
            {
                case 0: Read(); _stage = 1; _done++; return true;
                case 1:
                    if (_index < _templates.Count)
                    {
                        // A broken template fails again, with its place in the scene, when the field is read.
                        Templates.TryLoad(_templates[_index++], out _, out _);
                        _done++;
                        return true;
                    }
                    _stage = 2; _index = 0;
                    goto case 2;
                case 2:
                    if (_index < _objects.Count)
                    {
                        _reader.ReadObject(_objects[_index++], null);
                        _done++;
                        return true;
                    }
                    _stage = 3;
                    goto case 3;
                case 3:
                    _reader.ApplyFields();
                    _done++;
                    _stage = 4;
                    return true;
                case 4:
                    foreach (var root in _reader.Roots) Templates.AddToScene(root, _scene);
                    _done = _total;
                    _stage = 5;
                    return false;
                default:
                    return false;
            }
        }

        void Read()
        {
            var path = "scenes/" + _name;
            _doc = ContentSystem.ParseJson(path, out var file);
            _reader = new ContentReader(file) { LeaveOutFailures = true };
            var root = _doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: a scene file must be an object with \"scene\" and \"objects\"");
            _objects = new List<JsonElement>();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "scene":
                        if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, null, null, "scene", $"expected the scene's name, got {ReadScope.Describe(p.Value)}");
                        if (p.Value.GetString() != _name) Log.Warning($"{file}: names the scene '{p.Value.GetString()}', loaded as '{_name}'");
                        break;
                    case "objects":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, null, "objects", $"expected an array of objects, got {ReadScope.Describe(p.Value)}");
                        _objects.AddRange(p.Value.EnumerateArray());
                        break;
                    default:
                        throw new ContentException(file, null, null, p.Name, $"unknown key '{p.Name}' (a scene file takes scene, objects)");
                }
            }
            _templates = new List<string>();
            CollectTemplates(root, _templates);
            _total = 1 + _templates.Count + _objects.Count + 2;
        }

        static void CollectTemplates(JsonElement e, List<string> found)
        {
            if (e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) CollectTemplates(item, found);
                return;
            }
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (var p in e.EnumerateObject())
            {
                if ((p.Name == "template" || p.Name == "include") && p.Value.ValueKind == JsonValueKind.String)
                {
                    var path = p.Value.GetString();
                    if (!found.Contains(path)) found.Add(path);
                }
                else CollectTemplates(p.Value, found);
            }
        }
    }
}
