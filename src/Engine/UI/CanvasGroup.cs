using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.UI;

/// <summary>
/// Fades, locks and lets touches through a whole UI subtree. The effective alpha multiplies down the
/// tree; a group with <see cref="IgnoreParentGroups"/> starts afresh. Alpha never affects hit tests:
/// an invisible element still catches touches unless its group stops blocking them.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    [Range(0, 1)] [Serialized] public float Alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    /// <summary>When false, buttons and other controls in the subtree do not react.</summary>
    [Serialized] public bool Interactable { get; set; } = true;
    /// <summary>When false, graphics in the subtree are skipped by the UI raycast.</summary>
    [Serialized] public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignore the groups above this one.</summary>
    [Serialized] public bool IgnoreParentGroups { get; set; }

    /// <summary>Product of the alphas of all enabled groups at and above <paramref name="obj"/>.</summary>
    public static float GetEffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when an enabled group at or above <paramref name="obj"/> is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when an enabled group at or above <paramref name="obj"/> lets touches through.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
