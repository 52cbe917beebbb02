/*
 * Turns the rows of the balance table into typed static properties that code such as Formula reads
 * by name. A property hands its key to ReadInt, ReadFloat or ReadText, which takes the current
 * table from Tables.Instance.Config, lets Get scan the rows for the key and, for numbers, parses
 * the cell's text with the invariant culture. Parsed results are not cached, so a replaced table
 * shows on the next read. The numeric readers turn a failure into 0, and _reported keeps the same
 * key from logging twice. KindOf states the type per key and has to agree with the getters.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The keys of the global balance values.</summary>
public enum GameConfigEnum
{
    /// <summary>
    /// Has no getter. It is also the key of a record left at its default, since its number is 0.
    /// </summary>
    None = 0,
    HpEnemyBase = 1,
    HpEnemyGrowthAdd = 2,
    HpEnemyGrowthMul = 3,
    HpEnemyStep = 4,
    DamageTowerBase = 5,
    DamageTowerGrowthAdd = 6,
    DamageTowerGrowthMul = 7,
    DamageTowerStep = 8,
    DamageTowerUpgradeIngameMul = 9,
    UpgradeIngameCost = 10,
    TapDamagePercent = 11,
    TapBaseDamageMin = 12,
    TapBaseDamageMax = 13,
    InstantKillEffectId = 14,
    PuddleUpdateInterval = 15,
    PlayerLife = 16,
    Life3Star = 17,
    Life2Star = 18,
    Life1Star = 19,
    CountdownStart = 20,
    ThunderBallLifetime = 21,
    ThunderBallPuddleObj = 22,
    RevivePopupCountDown = 23,
    ReviveTokenPerDay = 24,
    ReviveGemCost = 25,
    x2DamageEffectId = 26,
    BossSkillMultiplier = 27,
    IngameGoldInterval = 28,
    IngameGoldPerInstance = 29,
    BossAttackBaseInterval = 30,
    BossAttackBaseDamage = 31,
    CameraAnimStartSizeMultiple = 32,
    CameraAnimStartDuration = 33,
    X2DamageDuration = 34,
    GlobalMainBaseSkinId = 35,
    /// <summary>
    /// A key added after this one needs a getter too, and KindOf calls it an integer unless it is
    /// listed among the float or text cases.
    /// </summary>
    SwitchTowerFee = 36,
}

/// <summary>One key and its value (table "Tables/GameConfig").</summary>
public struct GameConfigRecord : IDesignRecord<GameConfigRecord>
{
    public GameConfigEnum ConfigType;
    /// <summary>
    /// Kept as the table's cell; the getters turn its text into a number when they read it, so a
    /// bad number shows up at the first read of its key.
    /// </summary>
    public QelValue Value;
    public string? Description;

    public GameConfigRecord(GameConfigEnum configType, QelValue value, string? description)
    {
        ConfigType = configType;
        Value = value;
        Description = description;
    }

    /// <summary>
    /// The columns are named after the fields through nameof, so renaming a field also changes the
    /// name given to the schema. The lambdas return a ref to the field, which lets a value be
    /// written into the struct itself and not into a copy.
    /// </summary>
    public static RecordSchema<GameConfigRecord> Schema { get; } = new RecordSchema<GameConfigRecord>()
        .Enum(nameof(ConfigType), (ref GameConfigRecord r) => ref r.ConfigType)
        .Cell(nameof(Value), (ref GameConfigRecord r) => ref r.Value)
        .Text(nameof(Description), (ref GameConfigRecord r) => ref r.Description);
}

/// <summary>
/// The global balance values, one typed getter per key. Every call looks the key up and parses it anew.
/// A missing key or a value that does not parse logs an error (once per key and table) and reads 0.
/// </summary>
public class GameConfigTable : DesignTable<GameConfigRecord>
{
    /// <summary>
    /// Belongs to one table object, so a new table reports its own bad keys again. Missing keys and
    /// unreadable values share the set: whichever is found first silences the other for that key.
    /// </summary>
    private readonly HashSet<GameConfigEnum> _reported = new();

    /// <summary>
    /// One call of Formula.GetHpEnemy reads four of these properties and so scans the rows four
    /// times; in a tight loop, read the value into a local first.
    /// </summary>
    public static int HpEnemyBase => ReadInt(GameConfigEnum.HpEnemyBase);

    public static int HpEnemyGrowthAdd => ReadInt(GameConfigEnum.HpEnemyGrowthAdd);

    /// <summary>
    /// If this reads 0, Formula's curve still works below the first step, because 0 to the power 0
    /// is 1, but enemy health falls to 0 from the first full step on.
    /// </summary>
    public static float HpEnemyGrowthMul => ReadFloat(GameConfigEnum.HpEnemyGrowthMul);

    /// <summary>
    /// A missing key is harmless to the division in Formula's curve, which takes a step of 0 or
    /// less as no step growth.
    /// </summary>
    public static int HpEnemyStep => ReadInt(GameConfigEnum.HpEnemyStep);

    public static int DamageTowerBase => ReadInt(GameConfigEnum.DamageTowerBase);

    public static int DamageTowerGrowthAdd => ReadInt(GameConfigEnum.DamageTowerGrowthAdd);

    public static float DamageTowerGrowthMul => ReadFloat(GameConfigEnum.DamageTowerGrowthMul);

    /// <summary>
    /// Compared with the tower's level minus one: with a step of 10, the first step growth comes at
    /// level 11, not 10.
    /// </summary>
    public static int DamageTowerStep => ReadInt(GameConfigEnum.DamageTowerStep);

    public static float DamageTowerUpgradeIngameMul => ReadFloat(GameConfigEnum.DamageTowerUpgradeIngameMul);

    public static float UpgradeIngameCost => ReadFloat(GameConfigEnum.UpgradeIngameCost);

    public static float TapDamagePercent => ReadFloat(GameConfigEnum.TapDamagePercent);

    public static float TapBaseDamageMin => ReadFloat(GameConfigEnum.TapBaseDamageMin);

    public static float TapBaseDamageMax => ReadFloat(GameConfigEnum.TapBaseDamageMax);

    public static int InstantKillEffectId => ReadInt(GameConfigEnum.InstantKillEffectId);

    /// <summary>Never shorter than the current frame.</summary>
    public static float PuddleUpdateInterval => MathF.Max(ReadFloat(GameConfigEnum.PuddleUpdateInterval), Time.DeltaTime);

    public static int PlayerLife => ReadInt(GameConfigEnum.PlayerLife);

    public static int Life3Star => ReadInt(GameConfigEnum.Life3Star);

    public static int Life2Star => ReadInt(GameConfigEnum.Life2Star);

    public static int Life1Star => ReadInt(GameConfigEnum.Life1Star);

    public static int CountdownStart => ReadInt(GameConfigEnum.CountdownStart);

    public static float ThunderBallLifetime => ReadFloat(GameConfigEnum.ThunderBallLifetime);

    /// <summary>
    /// Read as text, so a missing key gives null and logs nothing, unlike the numeric getters.
    /// Callers have to handle the null.
    /// </summary>
    public static string? ThunderBallPuddleObj => ReadText(GameConfigEnum.ThunderBallPuddleObj);

    public static int RevivePopupCountDown => ReadInt(GameConfigEnum.RevivePopupCountDown);

    public static int ReviveTokenPerDay => ReadInt(GameConfigEnum.ReviveTokenPerDay);

    public static int ReviveGemCost => ReadInt(GameConfigEnum.ReviveGemCost);

    public static int x2DamageEffectId => ReadInt(GameConfigEnum.x2DamageEffectId);

    public static float BossSkillMultiplier => ReadFloat(GameConfigEnum.BossSkillMultiplier);

    public static float IngameGoldInterval => ReadFloat(GameConfigEnum.IngameGoldInterval);

    public static int IngameGoldPerInstance => ReadInt(GameConfigEnum.IngameGoldPerInstance);

    public static float BossAttackBaseInterval => ReadFloat(GameConfigEnum.BossAttackBaseInterval);

    public static int BossAttackBaseDamage => ReadInt(GameConfigEnum.BossAttackBaseDamage);

    public static float CameraAnimStartSizeMultiple => ReadFloat(GameConfigEnum.CameraAnimStartSizeMultiple);

    public static float CameraAnimStartDuration => ReadFloat(GameConfigEnum.CameraAnimStartDuration);

    public static float X2DamageDuration => ReadFloat(GameConfigEnum.X2DamageDuration);

    public static string? GlobalMainBaseSkinId => ReadText(GameConfigEnum.GlobalMainBaseSkinId);

    public static float SwitchTowerFee => ReadFloat(GameConfigEnum.SwitchTowerFee);

    /// <summary>The value of the first row with the key; a cell without text when no row has it.</summary>
    public QelValue Get(GameConfigEnum e)
    {
        // Rows are tried in table order, so when a key occurs twice the later row has no effect.
        foreach (var record in this)
        {
            if (record.ConfigType == e)
            {
                return record.Value;
            }
        }

        // The text of a default cell is null, which is how TryGetText recognises a missing key.
        return default;
    }

    /// <summary>The type that each key's getter reads: integer, float or text.</summary>
    public static TableFieldKind KindOf(GameConfigEnum key) => key switch
    {
        GameConfigEnum.None => TableFieldKind.Text,
        GameConfigEnum.HpEnemyGrowthMul or GameConfigEnum.DamageTowerGrowthMul or GameConfigEnum.DamageTowerUpgradeIngameMul
            or GameConfigEnum.UpgradeIngameCost or GameConfigEnum.TapDamagePercent or GameConfigEnum.TapBaseDamageMin
            or GameConfigEnum.TapBaseDamageMax or GameConfigEnum.PuddleUpdateInterval or GameConfigEnum.ThunderBallLifetime
            or GameConfigEnum.BossSkillMultiplier or GameConfigEnum.IngameGoldInterval or GameConfigEnum.BossAttackBaseInterval
            or GameConfigEnum.CameraAnimStartSizeMultiple or GameConfigEnum.CameraAnimStartDuration
            or GameConfigEnum.X2DamageDuration or GameConfigEnum.SwitchTowerFee => TableFieldKind.Float,
        GameConfigEnum.ThunderBallPuddleObj or GameConfigEnum.GlobalMainBaseSkinId => TableFieldKind.Text,
        _ => TableFieldKind.Int32,
    };

    private static int ReadInt(GameConfigEnum key)
    {
        var table = Tables.Instance.Config;
        // Without a loaded table the result is 0 and nothing is logged, since the set of reported
        // keys lives in the table. TryGetText has already reported a missing key.
        if (table is null || !table.TryGetText(key, out string text))
        {
            return 0;
        }

        // The style accepts a sign and surrounding spaces but no decimal point or thousands
        // separator: " 12 " gives 12, while "12.0" and numbers beyond the 32-bit range fail and
        // read 0.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        table.ReportOnce(key, "Configuration value " + key + " is not an integer: \"" + text + "\"");
        return 0;
    }

    private static float ReadFloat(GameConfigEnum key)
    {
        var table = Tables.Instance.Config;
        if (table is null || !table.TryGetText(key, out string text))
        {
            return 0f;
        }

        // The invariant culture makes "1.5" mean one and a half even on a device whose language
        // writes a decimal comma.
        if (float.TryParse(text, QelExtensions.FloatStyle, CultureInfo.InvariantCulture, out float value))
        {
            return value;
        }

        table.ReportOnce(key, "Configuration value " + key + " is not a number: \"" + text + "\"");
        return 0f;
    }

    /// <summary>
    /// Goes straight to Get and skips TryGetText, so an absent table, an absent key and a cell
    /// without text all come out as null.
    /// </summary>
    private static string? ReadText(GameConfigEnum key) => Tables.Instance.Config?.Get(key).Value;

    private bool TryGetText(GameConfigEnum key, out string text)
    {
        var value = Get(key).Value;
        // Null alone counts as missing. Text that is present but unreadable passes here and is
        // reported by the reader that fails to parse it.
        if (value is null)
        {
            ReportOnce(key, "Configuration key " + key + " is missing from " + Tables.GameConfigAddress);
            text = string.Empty;
            return false;
        }

        text = value;
        return true;
    }

    private void ReportOnce(GameConfigEnum key, string message)
    {
        // Add returns false for a key already in the set. Without this check, a value read every
        // frame would log an error every frame.
        if (_reported.Add(key))
        {
            Log.Error(message);
        }
    }
}
