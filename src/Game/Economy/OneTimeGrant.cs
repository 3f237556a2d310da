using System.Globalization;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Economy;

/// <summary>
/// Gives gold or power-ups exactly once even if the game closes half way: the grant is written down
/// with the count it starts from, then made, then the caller's own record of it is settled, and only
/// then is the note removed. A note left behind is finished on the next start: the amount is added
/// only when the count is still the one it started from.
/// </summary>
public static class OneTimeGrant
{
    /// <summary>Adds <paramref name="amount"/> of <paramref name="target"/> (NONE for gold) under the note <paramref name="key"/>.</summary>
    public static void Give(string key, string id, PowerUpType target, int amount, Action<string> settle = null)
    {
        var data = GameManager.Instance.Data;
        int before = Count(data, target);
        KeyValueStore.Current.SetString(key, string.Join('|', id ?? "", target.ToString(), amount.ToString(CultureInfo.InvariantCulture),
            before.ToString(CultureInfo.InvariantCulture)));
        Add(data, target, amount);
        settle?.Invoke(id);
        KeyValueStore.Current.DeleteKey(key);
    }

    /// <summary>Finishes a grant a closed game left half done; true when there was one.</summary>
    public static bool Recover(string key, Action<string> settle = null)
    {
        var store = KeyValueStore.Current;
        if (!store.HasKey(key)) return false;
        var parts = store.GetString(key, "").Split('|');
        if (parts.Length == 4 && Enum.TryParse<PowerUpType>(parts[1], out var target)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)
            && int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int before))
        {
            var data = GameManager.Instance.Data;
            bool given = Count(data, target) != before;
            if (!given) Add(data, target, amount);
            Log.Info($"Finished a grant left from the last run ({target} x{amount}, {(given ? "already given" : "given now")})");
            settle?.Invoke(parts[0]);
        }
        else Log.Warning($"A damaged grant note '{key}' was dropped");
        store.DeleteKey(key);
        return true;
    }

    static int Count(GameData data, PowerUpType target)
        => target == PowerUpType.NONE ? data.GetCurrentGold() : data.GetPowerupCount(target);

    static void Add(GameData data, PowerUpType target, int amount)
    {
        if (target == PowerUpType.NONE) data.IncreaseGold(amount);
        else data.IncreasePowerupCount(target, amount);
    }
}
