using Pebblix.Engine.Signals;
using Pebblix.Game.PowerUps;

namespace Pebblix.Game.Core;

/// <summary>
/// The player's progress. Holds nothing but its stored values: the store is the only truth, so any
/// number of instances agree. Setters of stars, hearts, gold and power-ups announce the change.
/// </summary>
public sealed class GameData
{
    public const string KeyCurrentLevel = "Level";
    public const string KeyCurrentStars = "Stars";
    public const string KeyCurrentHearts = "Hearts";
    public const string KeyFireballs = "Fireballs";
    public const string KeyMagnets = "Magnets";
    public const string KeyDuplicateBalls = "DuplicateBalls";
    public const string KeyGold = "Gold";
    public const string KeyFirstBoot = "FirstBoot";

    readonly StoredIntValue _currentLevel = new(KeyCurrentLevel, 0, min: 0);
    readonly StoredIntValue _currentStars = new(KeyCurrentStars, 0);
    readonly StoredIntValue _currentHearts = new(KeyCurrentHearts, 5, min: 0);
    readonly StoredIntValue _currentFireballs = new(KeyFireballs, 0);
    readonly StoredIntValue _currentMagnets = new(KeyMagnets, 0);
    readonly StoredIntValue _currentDuplicateBalls = new(KeyDuplicateBalls, 0);
    readonly StoredIntValue _currentGold = new(KeyGold, 0, min: 0);
    readonly StoredIntValue _firstBoot = new(KeyFirstBoot, 0);

    // ----- level -----

    /// <summary>
    /// A level chosen for this run only (the command line's --level): the game plays from it and moves
    /// on from it while the save keeps the player's own level. Null plays the saved level.
    /// </summary>
    public static int? SessionLevel;

    public int GetCurrentLevel() => SessionLevel ?? _currentLevel.GetValue();

    public void SetCurrentLevel(int level)
    {
        if (SessionLevel != null) SessionLevel = Math.Max(0, level);
        else _currentLevel.SetValue(level);
    }

    public void IncreaseCurrentLevel(int amount) => SetCurrentLevel(GetCurrentLevel() + amount);

    /// <summary>The level index without a <see cref="GameData"/> (boot screens read it early).</summary>
    public static int GetCurrentLevelStatic() => SessionLevel ?? StoredIntValue.LoadInt(KeyCurrentLevel, 0, 0);

    // ----- stars (no bound: callers check before spending) -----

    public int GetCurrentStars() => _currentStars.GetValue();

    public void SetCurrentStars(int amount)
    {
        _currentStars.SetValue(amount);
        Signals.Get<StarCountChanged>().Dispatch(GetCurrentStars());
    }

    public void IncreaseStars(int amount) => SetCurrentStars(Add(GetCurrentStars(), amount));

    // ----- hearts (never below 0; the maximum belongs to the callers) -----

    public int GetCurrentHearts() => _currentHearts.GetValue();

    public void SetCurrentHearts(int amount)
    {
        _currentHearts.SetValue(Math.Max(amount, 0));
        Signals.Get<HeartCountChanged>().Dispatch(GetCurrentHearts());
    }

    public void IncreaseHearts(int amount) => SetCurrentHearts(Add(GetCurrentHearts(), amount));

    // ----- gold (never below 0) -----

    public int GetCurrentGold() => _currentGold.GetValue();

    public void SetCurrentGold(int amount)
    {
        _currentGold.SetValue(Math.Max(amount, 0));
        Signals.Get<GoldAmountChanged>().Dispatch(GetCurrentGold());
    }

    public void IncreaseGold(int amount) => SetCurrentGold(Add(GetCurrentGold(), amount));

    // ----- power-ups -----

    StoredIntValue PowerupValue(PowerUpType type) => type switch
    {
        PowerUpType.FIREBALL => _currentFireballs,
        PowerUpType.DUPLICATE_BALLS => _currentDuplicateBalls,
        PowerUpType.MAGNET => _currentMagnets,
        _ => null,
    };

    public int GetPowerupCount(PowerUpType type) => PowerupValue(type)?.GetValue() ?? 0;

    /// <summary>Announces first, then stores: a handler reading the count back still sees the old one.</summary>
    public void SetPowerupCount(PowerUpType type, int count)
    {
        Signals.Get<PowerUpAmountChanged>().Dispatch(type, count);
        PowerupValue(type)?.SetValue(count);
    }

    public void IncreasePowerupCount(PowerUpType type, int amount) => SetPowerupCount(type, Add(GetPowerupCount(type), amount));

    // A count stored near the top of the range must not wrap round to a negative one (stored as 0: all lost).
    static int Add(int current, int amount) => (int)Math.Clamp((long)current + amount, int.MinValue, int.MaxValue);

    // ----- first boot -----

    public bool IsFirstBoot() => _firstBoot.GetValue() == 0;
    public void DirtyFirstBoot() => _firstBoot.SetValue(1);
}
