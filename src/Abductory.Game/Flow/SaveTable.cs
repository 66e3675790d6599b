using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Game.Shop;

namespace Abductory.Game.Flow;

/// <summary>
/// The save document as one table: every saved value with its place, its range and its owner. The load walks
/// it top to bottom, which is the order values reach their owners; every save walks it to write them back.
/// A new saved value is one more row. Nothing outside this table reads or writes the document's members.
/// </summary>
public static class SaveTable
{
    public const int MaxLevel = 100_000;

    /// <summary>Capacities, stacks, builder counts, upgrade and hire levels: each one is objects on screen.</summary>
    public const int MaxCount = 300;

    /// <summary>Speeds and radii must stay above 0, or the carrier stalls.</summary>
    public const float MinSize = 0.1f;

    public const float MaxSpeed = 100f;
    public const float MaxRadius = 20f;
    public const float FullBase = 100f;
    public const float MaxBoosterSeconds = 3600f;
    public const int MaxBoosterMinutes = 60;

    /// <summary>
    /// Flags only compared by their owners ("is it 1", "is it not 0") keep any value up to this, so a stray
    /// value never turns into a running booster or a hired worker.
    /// </summary>
    public const int MaxFlag = MaxCount;

    /// <summary>The root member holding the document's version; a document without it is version 1.</summary>
    public const string VersionKey = "SaveVersion";

    /// <summary>Larger documents are written without indentation (the game's own document is a few kilobytes).</summary>
    public const int MaxIndentedBytes = 256 * 1024;

    // Step n brings a document of version n + 1 up to version n + 2; a change of the document's shape is one
    // more step here.
    private static readonly Action<JsonObject>[] UpgradeSteps =
    {
        // Version 1 is this very document without its stamp.
        static _ => { },
    };

    /// <summary>The version this game writes.</summary>
    public static int Version => UpgradeSteps.Length + 1;

    private static readonly string[] BoosterKeys = { "Speed", "Capacity", "Shield" };
    private static readonly string[] UpgradeKeys = { "Capacity", "Radius", "Speed" };

    public static readonly SaveRow Money = SaveRow.Int("Player", "Money", 0, 0, int.MaxValue,
        static (r, v) => r.Manager.playerMoney = v, static r => r.Manager.playerMoney);

    public static readonly SaveRow Level = SaveRow.Int("Player", "CurrentLevel", 1, 1, MaxLevel,
        static (r, v) => r.TakeLevel(v), static r => r.Manager.CurrentLevel);

    public static readonly SaveRow BaseHealth = SaveRow.Float("Player", "HumanBaseHealth", FullBase, 0f, FullBase,
        static (r, v) => r.Manager.SetHumanBaseHealth(v), static r => r.BaseHealthToSave());

    /// <summary>The load's steps in order: each group's values reach their owner in one hand-over.</summary>
    public static readonly SaveGroup[] Groups = Build();

    /// <summary>Every row, in the table's order.</summary>
    public static readonly SaveRow[] Rows = RowsOf(Groups);

    /// <summary>Every section holding a row, and every section holding those ("Boosters" for "Boosters/Speed").</summary>
    private static readonly HashSet<string> KnownSections = SectionsOf(Rows);

    private static readonly HashSet<string> KnownKeys = KeysOf(Rows);

    private static readonly JsonSerializerOptions IndentedOptions = new()
    {
        WriteIndented = true,
        // Text the game does not know is written back as it came, not grown six-fold into escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions CompactOptions = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static SaveGroup[] Build()
    {
        var groups = new List<SaveGroup>
        {
            SaveGroup.Of(Money),
            SaveGroup.Of(Level),
            SaveGroup.Of(BaseHealth),
            SaveGroup.Of(SaveRow.Int("Player", "CurrentBuildMonster", 0, 0, MaxCount,
                static (r, v) => r.Builder?.MonsterID = v, static r => r.Builder?.MonsterID)),
            SaveGroup.Of(SaveRow.Int("Player", "CurrentBuildMonsterCostID", 0, 0, MaxCount,
                static (r, v) => r.Builder?.costID = v, static r => r.Builder?.costID)),
            SaveGroup.Of(SaveRow.Int("MonsterBuilder", "PartHeadCount", 0, 0, MaxCount,
                static (r, v) => r.Builder?.headPartsCount = v, static r => r.Builder?.headPartsCount)),
            SaveGroup.Of(SaveRow.Int("MonsterBuilder", "PartBodyCount", 0, 0, MaxCount,
                static (r, v) => r.Builder?.bodyPartCount = v, static r => r.Builder?.bodyPartCount)),
            SaveGroup.Of(SaveRow.Int("MonsterBuilder", "PartMetalCount", 0, 0, MaxCount,
                static (r, v) => r.Builder?.metalPartCount = v, static r => r.Builder?.metalPartCount)),
            SaveGroup.Together(static (r, v) => r.Manager.SetActiveAssistantMonster((int)v[0], (int)v[1]),
                SaveRow.Int("AssistentCathcMonster", "activeID", 0, 0, MaxFlag,
                    write: static r => r.Manager.GetAssistantActiveIDMonster()),
                SaveRow.Int("AssistentCathcMonster", "isActiveInLevel", 0, 0, 1,
                    write: static r => r.Manager.GetAssistantActiveIDMonsterInLevel())),
        };
        for (var i = 0; i < UpgradeKeys.Length; i++)
        {
            var kind = i;
            groups.Add(SaveGroup.Of(SaveRow.Int("Upgrade/" + UpgradeKeys[i], "Level", 0, 0, MaxCount,
                (r, v) => UpgradeOf(r, kind)?.level = v, r => UpgradeOf(r, kind)?.level)));
        }
        groups.Add(SaveGroup.Of(SaveRow.Float("Player", "WalkSpeed", 8f, MinSize, MaxSpeed,
            static (r, v) => r.Carrier?.movementSpeed = v, static r => r.Carrier?.movementSpeed)));
        groups.Add(SaveGroup.Of(SaveRow.Float("Player", "PickUpRadius", 1.2f, MinSize, MaxRadius,
            static (r, v) => r.Carrier?.maxGunRadius = v, static r => r.Carrier?.maxGunRadius)));
        groups.Add(SaveGroup.Of(SaveRow.Int("Player", "MaxGetCount", 5, 1, MaxCount,
            static (r, v) => r.TakeCapacity(v), static r => r.Carrier?.maxPickUpCount)));

        // Boosters come after the carrier's own values, so a restored booster builds on the saved speed and capacity.
        for (var i = 0; i < BoosterKeys.Length; i++)
        {
            var index = i;
            var section = "Boosters/" + BoosterKeys[i];
            // A booster that is not running is written as 0, 0, 0.
            groups.Add(SaveGroup.Together((r, v) =>
                {
                    if ((int)v[0] == 1)
                    {
                        r.Manager.SetActiveBooster(index, (float)v[1], (float)v[2]);
                    }
                },
                SaveRow.Int(section, "ActiveID", 0, 0, MaxFlag,
                    write: r => r.Manager.BoosterAt(index) is { } b ? (b.IsBoosterActive ? 1 : 0) : null),
                SaveRow.Float(section, "EndTime", 0f, 0f, MaxBoosterSeconds,
                    write: r => r.Manager.BoosterAt(index) is { } b ? (b.IsBoosterActive ? b.buttonBooster.timeToActive : 0f) : null),
                SaveRow.Float(section, "Timer", 0f, 0f, MaxBoosterSeconds,
                    write: r => r.Manager.BoosterAt(index) is { } b ? (b.IsBoosterActive ? b.buttonBooster.timer : 0f) : null)));
        }
        for (var i = 0; i < BoosterKeys.Length; i++)
        {
            var index = i;
            groups.Add(SaveGroup.Of(SaveRow.Int("Boosters/" + BoosterKeys[i], "StartTimeCount", 2, 0, MaxBoosterMinutes,
                (r, v) => r.Manager.BoosterAt(index)?.startTimeCount = v, r => r.Manager.BoosterAt(index)?.startTimeCount)));
        }

        for (var n = 1; n <= 3; n++)
        {
            var id = n - 1;
            groups.Add(SaveGroup.Of(SaveRow.Int("Assistent/Assistent_" + n, "activeID", 0, 0, MaxFlag,
                (r, v) => SetHired(r.Zone, id, v), r => HiredOf(r.Zone, id))));
        }
        groups.Add(SaveGroup.Of(SaveRow.Int("AssistentCathc/Assistent_1", "activeID", 0, 0, MaxFlag,
            static (r, v) => r.Zone?.catcherActiveID = v, static r => r.Zone?.catcherActiveID)));
        for (var n = 1; n <= 3; n++)
        {
            var id = n - 1;
            groups.Add(SaveGroup.Of(SaveRow.Int("Assistent/Assistent_" + n, "levelUpgrde", 0, 0, MaxCount,
                (r, v) => r.Zone?.SetWorkerButtonLevel(id, v), r => HireLevelOf(r.Zone, id))));
        }
        groups.Add(SaveGroup.Of(SaveRow.Int("AssistentCathc/Assistent_1", "levelUpgrde", 0, 0, MaxCount,
            static (r, v) => r.Zone?.catcherButton?.levelUpgrade = v,
            static r => r.Zone?.catcherButton?.levelUpgrade)));

        for (var n = 1; n <= 3; n++)
        {
            var id = n;
            var section = "Conveyers/Conveyer_" + n;
            groups.Add(SaveGroup.Together((r, v) => r.Manager.SpawnAtConveyor(id, (int)v[0], (int)v[1]),
                SaveRow.Int(section, "GetPointCount", 0, 0, MaxCount, write: r => r.ConveyorOf(id)?.getStack.Count),
                SaveRow.Int(section, "SetPointCount", 0, 0, MaxCount, write: r => r.ConveyorOf(id)?.setStack.Count)));
        }
        return groups.ToArray();
    }

    // In the document's order: "Capacity", "Radius", "Speed".
    private static UpgradeButton? UpgradeOf(SaveFile reader, int kind) => kind switch
    {
        0 => reader.Zone?.capacityControl,
        1 => reader.Zone?.beamRadius,
        _ => reader.Zone?.playerSpeed,
    };

    private static void SetHired(UpgradeZone? zone, int id, int value)
    {
        if (zone is not null && id < zone.activeWorkerID.Count)
        {
            zone.activeWorkerID[id] = value;
        }
    }

    private static int? HiredOf(UpgradeZone? zone, int id) =>
        zone is not null && id < zone.activeWorkerID.Count ? zone.activeWorkerID[id] : null;

    private static int? HireLevelOf(UpgradeZone? zone, int id) =>
        zone is not null && id < zone.workerButtons.Count ? zone.workerButtons[id].levelUpgrade : null;

    // ---- Load and save ----

    /// <summary>
    /// Brings every value into its range (one log line per corrected value, one per missing section) and, given a
    /// reader, hands each group to its owner in table order.
    /// </summary>
    internal static void Load(JsonObject root, SaveFile? handOverTo)
    {
        var created = new HashSet<JsonObject>(ReferenceEqualityComparer.Instance);
        foreach (var group in Groups)
        {
            var values = new double[group.Rows.Length];
            for (var i = 0; i < values.Length; i++)
            {
                var row = group.Rows[i];
                var section = SectionOf(root, row, created);
                values[i] = row.Correct(section, created.Contains(section));
            }
            if (handOverTo is not null)
            {
                group.HandOver(handOverTo, values);
            }
        }
    }

    /// <summary>
    /// Writes every value whose owner is in the scene back into the document, so money and what it bought always
    /// reach the disk together. Without a level there are no owners; only a base made full is written.
    /// </summary>
    internal static void Save(JsonObject root, SaveFile reader)
    {
        if (reader.gameManager is null)
        {
            BaseHealth.WriteBack(reader, SectionOf(root, BaseHealth, null));
            return;
        }
        foreach (var row in Rows)
        {
            row.WriteBack(reader, SectionOf(root, row, null));
        }
    }

    /// <summary>
    /// The game was closed during the base's collapse: a fallen base is saved, the level not yet raised. That win
    /// is finished as the win panel would, or the level could never be won again.
    /// </summary>
    internal static void FinishFallenBase(JsonObject root)
    {
        var player = SectionOf(root, BaseHealth, null);
        // Judged on the float the base will hold: 1e-46 is 0 to it.
        if (BaseHealth.Peek(player) is not { } health || (float)health > 0f)
        {
            return;
        }
        BaseHealth.Store(player, FullBase);
        var level = (int)Level.Correct(player);
        var next = level < MaxLevel ? level + 1 : level;
        Level.Store(player, next);
        Log.Warning($"Save document: the base of level {level} had already fallen; that level is won and level {next} is next.");
    }

    internal static int LevelOf(JsonObject root) => (int)Level.Correct(SectionOf(root, Level, null));

    /// <summary>The level as it is written in the document, for the menu's label.</summary>
    internal static string LevelText(JsonObject root) =>
        SectionOf(root, Level, null)[Level.Key]?.ToJsonString() ?? LevelOf(root).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static void SetFullBase(JsonObject root) => BaseHealth.Store(SectionOf(root, BaseHealth, null), FullBase);

    private static JsonObject SectionOf(JsonObject root, SaveRow row, HashSet<JsonObject>? created)
    {
        var section = root;
        for (var i = 0; i < row.SectionPath.Length; i++)
        {
            var name = row.SectionPath[i];
            if (section[name] is JsonObject found)
            {
                section = found;
                continue;
            }
            // Inside a section that was missing itself, nothing more is worth a line.
            if (created is null || !created.Contains(section))
            {
                Log.Warning($"Save document has no object \"{string.Join('/', row.SectionPath, 0, i + 1)}\"; using defaults.");
            }
            var made = new JsonObject();
            section[name] = made;
            created?.Add(made);
            section = made;
        }
        return section;
    }

    // ---- Versions ----

    /// <summary>Brings an older document up to this game's version, one step at a time; a newer one is left as it is.</summary>
    internal static void Upgrade(JsonObject root)
    {
        var version = VersionOf(root);
        if (version == Version)
        {
            return;
        }
        if (version > Version)
        {
            Log.Warning($"Save document is of version {version}, newer than this game's {Version}; "
                + "what the game knows of it is loaded and the rest is kept as it is.");
            return;
        }
        for (var step = version; step < Version; step++)
        {
            UpgradeSteps[step - 1](root);
        }
        root[VersionKey] = Version;
        Log.Info($"Save document of version {version} is brought up to version {Version}.");
    }

    private static int VersionOf(JsonObject root)
    {
        if (!root.ContainsKey(VersionKey))
        {
            return 1;
        }
        if (root[VersionKey] is JsonValue value && value.TryGetValue(out int version) && version >= 1)
        {
            return version;
        }
        if (root[VersionKey] is JsonValue real && real.TryGetValue(out double number) && number >= 1 && number == Math.Floor(number))
        {
            // A whole number past the integers is still newer than anything this game knows.
            return int.MaxValue;
        }
        Log.Warning($"Save document: \"{VersionKey}\" is not a version number; it is taken as version 1.");
        return 1;
    }

    // ---- Text ----

    /// <summary>The document parsed, or null when the text is not a well-formed object.</summary>
    internal static JsonObject? Parse(string text) =>
        IsWellFormed(text) && JsonNode.Parse(text) is JsonObject parsed ? parsed : null;

    /// <summary>
    /// The document's text as it goes to disk, never larger than the reader takes back: indented while small,
    /// compact beyond that, and as a last resort without the largest members the game does not use. Null when
    /// even that cannot fit (nothing may then be written).
    /// </summary>
    internal static string? ToText(JsonObject root, int previousLength = 0)
    {
        string text;
        if (previousLength <= MaxIndentedBytes)
        {
            text = root.ToJsonString(IndentedOptions);
            if (Encoding.UTF8.GetByteCount(text) <= MaxIndentedBytes)
            {
                return text;
            }
        }
        text = root.ToJsonString(CompactOptions);
        long bytes = Encoding.UTF8.GetByteCount(text);
        return bytes <= SafeFile.MaxReadBytes ? text : Shrink(root, bytes);
    }

    private static string? Shrink(JsonObject root, long bytes)
    {
        var unknown = new List<(JsonObject Parent, string Name, string Path, long Size)>();
        CollectUnknown(root, "", unknown);
        unknown.Sort(static (a, b) => b.Size.CompareTo(a.Size));
        var estimate = bytes;
        foreach (var (parent, name, path, size) in unknown)
        {
            parent.Remove(name);
            Log.Warning($"Save document would be {bytes} bytes, more than the {SafeFile.MaxReadBytes} the game reads back; "
                + $"\"{path}\" ({size} bytes), which this game does not use, is left out.");
            estimate -= size;
            if (estimate > SafeFile.MaxReadBytes)
            {
                continue;
            }
            var text = root.ToJsonString(CompactOptions);
            bytes = Encoding.UTF8.GetByteCount(text);
            if (bytes <= SafeFile.MaxReadBytes)
            {
                return text;
            }
            estimate = bytes;
        }
        Log.Error($"Save document would be {bytes} bytes, more than the {SafeFile.MaxReadBytes} the game reads back; it is not written.");
        return null;
    }

    // Members outside the table's sections and keys, each taken whole (what is inside them is theirs).
    private static void CollectUnknown(JsonObject obj, string path, List<(JsonObject, string, string, long)> into)
    {
        foreach (var (name, value) in obj)
        {
            var at = path.Length == 0 ? name : path + "/" + name;
            if (path.Length == 0 && name == VersionKey)
            {
                continue;
            }
            if (KnownSections.Contains(at) && value is JsonObject section)
            {
                CollectUnknown(section, at, into);
            }
            else if (!KnownKeys.Contains(at))
            {
                var size = Encoding.UTF8.GetByteCount(name) + 4 + Encoding.UTF8.GetByteCount(value?.ToJsonString(CompactOptions) ?? "null");
                into.Add((obj, name, at, size));
            }
        }
    }

    // ---- Reading a document from disk ----

    private static readonly JsonDocumentOptions StrictOptions = new() { AllowDuplicateProperties = false };

    /// <summary>A JSON object without duplicate keys whose every name and string can be read.</summary>
    public static bool IsWellFormed(string text)
    {
        try
        {
            using var parsed = JsonDocument.Parse(text, StrictOptions);
            return parsed.RootElement.ValueKind == JsonValueKind.Object && AllTextReadable(parsed.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// A well-formed document with a "Player" object. Whatever else is missing takes its rows' defaults at the load;
    /// without the player's own values nothing of the document can be trusted to be a save of this game.
    /// </summary>
    public static bool IsReadable(string text)
    {
        try
        {
            using var parsed = JsonDocument.Parse(text, StrictOptions);
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !AllTextReadable(root))
            {
                return false;
            }
            if (!root.TryGetProperty(Level.Section, out var player) || player.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Save document has no object \"{Level.Section}\".");
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    // A lone surrogate escape parses, but throws the moment the text is read: find it now, not mid-load.
    private static bool AllTextReadable(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    _ = member.Name;
                    if (!AllTextReadable(member.Value))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!AllTextReadable(item))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.String:
                return element.GetString() is not null;
            default:
                return true;
        }
    }

    private static SaveRow[] RowsOf(SaveGroup[] groups)
    {
        var rows = new List<SaveRow>();
        foreach (var group in groups)
        {
            rows.AddRange(group.Rows);
        }
        return rows.ToArray();
    }

    private static HashSet<string> SectionsOf(SaveRow[] rows)
    {
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            for (var i = 1; i <= row.SectionPath.Length; i++)
            {
                sections.Add(string.Join('/', row.SectionPath, 0, i));
            }
        }
        return sections;
    }

    private static HashSet<string> KeysOf(SaveRow[] rows)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            keys.Add(row.Section + "/" + row.Key);
        }
        return keys;
    }
}
