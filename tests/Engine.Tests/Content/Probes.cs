/*
 * Supplies the enums, data classes and components that content tests fill in, copy and compare.
 * ProbeSpawner gathers many field shapes in one component, and its attributes and access levels
 * decide which values a copy receives. ProbeItem, CurveData and AwakeProbe hold references to
 * other objects, which lets a test check where those point after copying. AwakeProbe also logs its
 * lifecycle calls in a static list that its instances share, so a test must reset that list first.
 */
using System.Numerics;
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Tests.Content;

/// <summary>Components and data types that content tests read, copy and inspect.</summary>
public static class Probes
{
    public enum Mood { Calm, Angry }

    /// <summary>Registered as an asset type: shared, never copied.</summary>
    public sealed class ProbeSound
    {
        public string Path;
        public static int Loads;
    }

    /// <summary>
    /// A plain class held by reference: a copied component must get its own instance, with marker
    /// inside it remapped too.
    /// </summary>
    public sealed class CurveData
    {
        public float[] keys;
        public string label;
        public SceneObject marker;
    }

    public struct Span
    {
        public float min, max;
    }

    /// <summary>Cannot work without its item.</summary>
    public sealed class ProbeNeedy : Component
    {
        [Required] public ProbeItem item;
        public int count;
    }

    public sealed class ProbeSpawner : Component
    {
        /// <summary>
        /// Starts at 3 rather than 0, so a value that was never written can be told apart from a
        /// written zero.
        /// </summary>
        public int count = 3;
        public float delay;
        public string label;
        public Mood mood;
        public bool loud;
        public Vector2 size;
        public Vector3 offset;
        public Quaternion tilt = Quaternion.Identity;
        public Color tint = Color.White;
        public Span span;
        public long big;
        public SceneObject target;
        public Transform anchor;
        public ProbeItem item;
        public ProbeItem itemTemplate;
        public SceneObject[] list;
        public List<Transform> anchors;
        public List<int> numbers;
        public CurveData curve;
        public List<CurveData> curves;
        public ProbeSound sound;
        public Pebblix.Engine.Tweens.AnimationCurve ease;
        public string[] names;
        /// <summary>
        /// Instancing skips this type: a copy keeps null here even when the source holds entries.
        /// </summary>
        public Dictionary<string, int> notContent;
        [NonSerialized] public float elapsed;
        /// <summary>
        /// Private, so it is copied only because of the attribute; _runtime below has none and
        /// restarts at 7 in a copy.
        /// </summary>
        [Serialized] int _secret;
        [Serialized] public float Speed { get; set; }
        public int NotSaved { get; set; }
        [NonSerialized] public int skipped;
        int _runtime = 7;

        public int Secret { get => _secret; set => _secret = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }
    }

    /// <summary>Shares its short name with another probe: content must use the full name.</summary>
    public sealed class Twin : Component { }

    /// <summary>
    /// Its bounded number is reached only through the object that holds it, as in
    /// ProbeBounded.share.
    /// </summary>
    public sealed class Share
    {
        [Range(0, 1)] public float value = 0.5f;
    }

    /// <summary>Numbers with and without declared bounds, each of a different shape.</summary>
    public sealed class ProbeBounded : Component
    {
        public float speed = 2f;
        [Range(0, 10)] public int count = 3;
        [NonNegative] public float radius = 1f;
        [Range(0.1, 2)] public float[] scales;
        public Vector2 at;
        [Range(0, 5)] public Vector2 size = Vector2.One;
        [Serialized, Range(1, 60)] public float Cooldown { get; set; } = 5f;
        public long ticks;
        public Span span;
        public Share share;
        public Color tint = Color.White;
    }

    public sealed class ProbeItem : Component
    {
        public int value;
        public ProbeItem partner;
        public SceneObject self;
    }

    /// <summary>Records what it saw in Awake, to show that fields are set before any Awake runs.</summary>
    public sealed class AwakeProbe : Component
    {
        public static List<string> Calls = new();
        public AwakeProbe other;
        public int value;
        /// <summary>
        /// Stays -1 until Awake runs; Awake then stores other's value, or -2 when other is null, so
        /// the two cases differ.
        /// </summary>
        public int seenOtherValue = -1;
        public bool otherAwakeBeforeMe;
        public bool woke;

        protected internal override void Awake()
        {
            woke = true;
            seenOtherValue = other != null ? other.value : -2;
            // Reads other.woke at this moment: when two probes point at each other, the first to
            // wake gets false and the second true.
            otherAwakeBeforeMe = other != null && other.woke;
            Calls.Add(Name + ":Awake");
        }

        protected internal override void OnEnable() => Calls.Add(Name + ":OnEnable");
        protected internal override void Start() => Calls.Add(Name + ":Start");
    }
}
