using System.Text.Json;
using System.Text.Json.Nodes;

namespace Abductory.Game;

/// <summary>
/// The save document as one table: every saved value with its place, its range and its owner. The load walks
/// it top to bottom, which is the order values reach their owners; the full save walks it to write them back.
/// A new saved value is one more row.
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

    private static readonly string[] BoosterKeys = { "Speed", "Capacity", "Shield" };
    private static readonly string[] UpgradeKeys = { "Capacity", "Radius", "Speed" };

    public static readonly SaveRow Level = SaveRow.Int("Player", "CurrentLevel", 1, 1, MaxLevel,
        static (r, v) => r.TakeLevel(v), static r => r.Manager.CurrentLevel);

    public static readonly SaveRow BaseHealth = SaveRow.Float("Player", "HumanBaseHealth", FullBase, 0f, FullBase,
        static (r, v) => r.Manager.SetHumanBaseHealth(v), static r => r.BaseHealthToSave());

    public static readonly SaveRow[] Rows = Build();

    /// <summary>Every section holding a row: a document without one of them was not written by this game.</summary>
    public static readonly string[] RequiredSections = SectionsOf(Rows);

    private static SaveRow[] Build()
    {
        var rows = new List<SaveRow>
        {
            SaveRow.Int("Player", "Money", 0, 0, int.MaxValue,
                static (r, v) => r.Manager._PlayerMoney = v, static r => r.Manager._PlayerMoney),
            Level,
            BaseHealth,
            SaveRow.Int("Player", "CurrentBuildMonster", 0, 0, MaxCount,
                static (r, v) => r.Builder?.MonsterID = v, static r => r.Builder?.MonsterID),
            SaveRow.Int("Player", "CurrentBuildMonsterCostID", 0, 0, MaxCount,
                static (r, v) => r.Builder?.costID = v, static r => r.Builder?.costID),
            SaveRow.Int("MonsterBuilder", "PartHeadCount", 0, 0, MaxCount,
                static (r, v) => r.Builder?.headPartsCount = v, static r => r.Builder?.headPartsCount),
            SaveRow.Int("MonsterBuilder", "PartBodyCount", 0, 0, MaxCount,
                static (r, v) => r.Builder?.bodyesPartCount = v, static r => r.Builder?.bodyesPartCount),
            SaveRow.Int("MonsterBuilder", "PartMetalCount", 0, 0, MaxCount,
                static (r, v) => r.Builder?.metalPartCount = v, static r => r.Builder?.metalPartCount),
            // The station takes both values in one call.
            SaveRow.Int("AssistentCathcMonster", "activeID", 0, 0, MaxFlag,
                static (r, v) => r.pendingStationActiveID = v, static r => r.Manager.GetAssistantActiveIDMonster()),
            SaveRow.Int("AssistentCathcMonster", "isActiveInLevel", 0, 0, 1,
                static (r, v) => r.Manager.SetActiveAssistantMonster(r.pendingStationActiveID, v),
                static r => r.Manager.GetAssistantActiveIDMonsterInLevel()),
        };
        for (var i = 0; i < UpgradeKeys.Length; i++)
        {
            var kind = i;
            rows.Add(SaveRow.Int("Upgrade/" + UpgradeKeys[i], "Level", 0, 0, MaxCount,
                (r, v) => UpgradeOf(r, kind)?.level = v, r => UpgradeOf(r, kind)?.level));
        }
        rows.Add(SaveRow.Float("Player", "WalkSpeed", 8f, MinSize, MaxSpeed,
            static (r, v) => r.Carrier?.movementSpeed = v, static r => r.Carrier?.movementSpeed));
        rows.Add(SaveRow.Float("Player", "PickUpRadius", 1.2f, MinSize, MaxRadius,
            static (r, v) => r.Carrier?.maxGunRadius = v, static r => r.Carrier?.maxGunRadius));
        rows.Add(SaveRow.Int("Player", "MaxGetCount", 5, 1, MaxCount,
            static (r, v) => r.TakeCapacity(v), static r => r.Carrier?.maxPickUpCount));

        // Boosters come after the carrier's own values, so a restored booster builds on the saved speed and capacity.
        for (var i = 0; i < BoosterKeys.Length; i++)
        {
            var index = i;
            var section = "Boosters/" + BoosterKeys[i];
            // A booster that is not running is written as 0, 0, 0.
            rows.Add(SaveRow.Int(section, "ActiveID", 0, 0, MaxFlag, static (r, v) => r.pendingBoosterActive = v,
                r => r.Manager.BoosterAt(index) is { } b ? (b.IsBoosterActive ? 1 : 0) : null));
            rows.Add(SaveRow.Float(section, "EndTime", 0f, 0f, MaxBoosterSeconds, static (r, v) => r.pendingBoosterEnd = v,
                r => r.Manager.BoosterAt(index) is { } b ? (b.IsBoosterActive ? b._ButtonBooster.timeToActive : 0f) : null));
            rows.Add(SaveRow.Float(section, "Timer", 0f, 0f, MaxBoosterSeconds, (r, v) =>
            {
                if (r.pendingBoosterActive == 1)
                {
                    r.Manager.SetActiveBooster(index, r.pendingBoosterEnd, v);
                }
            }, r => r.Manager.BoosterAt(index) is { } b ? (b.IsBoosterActive ? b._ButtonBooster.timer : 0f) : null));
        }
        for (var i = 0; i < BoosterKeys.Length; i++)
        {
            var index = i;
            rows.Add(SaveRow.Int("Boosters/" + BoosterKeys[i], "StartTimeCount", 2, 0, MaxBoosterMinutes,
                (r, v) => r.Manager.BoosterAt(index)?.startTimeCount = v, r => r.Manager.BoosterAt(index)?.startTimeCount));
        }

        for (var n = 1; n <= 3; n++)
        {
            var id = n - 1;
            rows.Add(SaveRow.Int("Assistent/Assistent_" + n, "activeID", 0, 0, MaxFlag,
                (r, v) => SetHired(r.Zone, id, v), r => HiredOf(r.Zone, id)));
        }
        rows.Add(SaveRow.Int("AssistentCathc/Assistent_1", "activeID", 0, 0, MaxFlag,
            static (r, v) => r.Zone?.assistantCatch1ActiveID = v, static r => r.Zone?.assistantCatch1ActiveID));
        for (var n = 1; n <= 3; n++)
        {
            var id = n - 1;
            rows.Add(SaveRow.Int("Assistent/Assistent_" + n, "levelUpgrde", 0, 0, MaxCount,
                (r, v) => r.Zone?.SetButtonAssistentLevel(id, v), r => HireLevelOf(r.Zone, id)));
        }
        rows.Add(SaveRow.Int("AssistentCathc/Assistent_1", "levelUpgrde", 0, 0, MaxCount,
            static (r, v) => r.Zone?._ButtonAssistantCatch?.levelUpgrade = v,
            static r => r.Zone?._ButtonAssistantCatch?.levelUpgrade));

        // Each conveyor rebuilds both stacks in one call.
        for (var n = 1; n <= 3; n++)
        {
            var id = n;
            var section = "Conveyers/Conveyer_" + n;
            rows.Add(SaveRow.Int(section, "GetPointCount", 0, 0, MaxCount,
                static (r, v) => r.pendingConveyorGet = v, r => r.ConveyorOf(id)?.getStak.Count));
            rows.Add(SaveRow.Int(section, "SetPointCount", 0, 0, MaxCount,
                (r, v) => r.Manager.SpawnAtConveyer(id, r.pendingConveyorGet, v), r => r.ConveyorOf(id)?.setStak.Count));
        }
        return rows.ToArray();
    }

    // In the document's order: "Capacity", "Radius", "Speed".
    private static UpgradeBTN? UpgradeOf(JsonReader reader, int kind) => kind switch
    {
        0 => reader.Zone?._capacity,
        1 => reader.Zone?._beamRadius,
        _ => reader.Zone?._playerSpeed,
    };

    private static void SetHired(UpgradeZone? zone, int id, int value)
    {
        if (zone is not null && id < zone.assistentIDActive.Count)
        {
            zone.assistentIDActive[id] = value;
        }
    }

    private static int? HiredOf(UpgradeZone? zone, int id) =>
        zone is not null && id < zone.assistentIDActive.Count ? zone.assistentIDActive[id] : null;

    private static int? HireLevelOf(UpgradeZone? zone, int id) =>
        zone is not null && id < zone._ButtonsAssistent.Count ? zone._ButtonsAssistent[id].levelUpgrade : null;

    /// <summary>
    /// Brings every value into its range (one log line per corrected value) and, given a reader, hands each to
    /// its owner in table order.
    /// </summary>
    internal static void Load(JsonObject root, JsonReader? handOverTo)
    {
        foreach (var row in Rows)
        {
            var value = row.Correct(SectionOf(root, row));
            if (handOverTo is not null)
            {
                row.HandOver(handOverTo, value);
            }
        }
    }

    /// <summary>Writes back the rows of the sections under <paramref name="sectionPrefix"/> alone ("Boosters/").</summary>
    internal static void SaveSections(JsonObject root, JsonReader reader, string sectionPrefix)
    {
        foreach (var row in Rows)
        {
            if (row.Section.StartsWith(sectionPrefix, StringComparison.Ordinal))
            {
                row.WriteBack(reader, SectionOf(root, row));
            }
        }
    }

    /// <summary>Writes every value whose owner is in the scene back into the document.</summary>
    internal static void Save(JsonObject root, JsonReader reader)
    {
        foreach (var row in Rows)
        {
            row.WriteBack(reader, SectionOf(root, row));
        }
    }

    internal static JsonObject SectionOf(JsonObject root, SaveRow row)
    {
        var section = root;
        foreach (var name in row.SectionPath)
        {
            section = Section(section, name);
        }
        return section;
    }

    /// <summary>The member object of that name, created (and logged) when the document lacks it.</summary>
    internal static JsonObject Section(JsonObject parent, string key)
    {
        if (parent[key] is JsonObject found)
        {
            return found;
        }
        Log.Warning($"Save document has no object \"{key}\"; using defaults.");
        var created = new JsonObject();
        parent[key] = created;
        return created;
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

    /// <summary>A well-formed document holding every section of the table.</summary>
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
            foreach (var path in RequiredSections)
            {
                if (!HasObject(root, path))
                {
                    Log.Warning($"Save document has no object \"{path}\".");
                    return false;
                }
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

    private static bool HasObject(JsonElement root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/'))
        {
            if (!at.TryGetProperty(name, out at) || at.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
        }
        return true;
    }

    private static string[] SectionsOf(SaveRow[] rows)
    {
        var sections = new List<string>();
        foreach (var row in rows)
        {
            if (!sections.Contains(row.Section))
            {
                sections.Add(row.Section);
            }
        }
        return sections.ToArray();
    }
}
