using System.Collections;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Random;

namespace Pebblix.Game.Levels;

/// <summary>
/// Distinct items with non-negative weights; draws one with probability proportional to its weight.
/// The draw walks from the lightest item to the heaviest and falls back to the heaviest, so a weight-0
/// item is never drawn while another item weighs more.
/// </summary>
public sealed class WeightedRandomList<T> : IEnumerable<KeyValuePair<T, float>>
{
    readonly Dictionary<T, float> typeValueList = new();
    readonly List<KeyValuePair<T, float>> historyList = new();

    public int Count => typeValueList.Count;

    /// <summary>Adds an item; an item already in the list is refused (ArgumentException).</summary>
    public void Add(T type, float weight) => typeValueList.Add(type, weight);

    /// <summary>Reads a weight (an absent item throws); setting adds the item when absent.</summary>
    public float this[T key]
    {
        get => typeValueList[key];
        set => typeValueList[key] = value;
    }

    public T TakeOne()
    {
        RefuseEmpty(nameof(TakeOne));
        return Draw(Sort(typeValueList)).Key;
    }

    /// <summary>Draws among the items not drawn since the last reset; once all have come out a new cycle starts.</summary>
    public T TakeOneUnique()
    {
        RefuseEmpty(nameof(TakeOneUnique));
        var sorted = Sort(typeValueList);
        var candidates = sorted.Where(p => !InHistory(p)).ToList();
        if (candidates.Count == 0)
        {
            ResetHistory();
            candidates = sorted;
        }
        var chosen = Draw(candidates);
        historyList.Add(chosen);
        return chosen.Key;
    }

    public void ResetHistory() => historyList.Clear();

    /// <summary>The pairs of <paramref name="weights"/> in a new list, lightest first.</summary>
    public static List<KeyValuePair<T, float>> Sort(Dictionary<T, float> weights)
    {
        var list = weights.ToList();
        list.Sort((a, b) => a.Value.CompareTo(b.Value));
        return list;
    }

    public void Print()
    {
        Log.Info("List size: " + Count + " content: ");
        foreach (var pair in typeValueList) Log.Info("Type: " + pair.Key + " Weight: " + pair.Value);
    }

    public IEnumerator<KeyValuePair<T, float>> GetEnumerator() => typeValueList.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // A drawn pair only counts while its weight is unchanged: re-weighting makes an item available again.
    bool InHistory(KeyValuePair<T, float> pair)
    {
        foreach (var h in historyList)
            if (EqualityComparer<T>.Default.Equals(h.Key, pair.Key) && h.Value.Equals(pair.Value)) return true;
        return false;
    }

    static KeyValuePair<T, float> Draw(List<KeyValuePair<T, float>> sorted)
    {
        float total = 0f;
        foreach (var p in sorted) total += p.Value;
        float r = GameRandom.Range(0f, total);
        foreach (var p in sorted)
        {
            if (r < p.Value) return p;
            r -= p.Value;
        }
        return sorted[^1];
    }

    void RefuseEmpty(string call)
    {
        if (typeValueList.Count == 0)
            throw new InvalidOperationException($"{call} called on an empty weighted list of {typeof(T).Name}: add items before drawing");
    }
}
