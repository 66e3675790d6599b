using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Abductory.Game;

/// <summary>Owns the save document "GameData.json": loads it into the scene and writes progress back.</summary>
public class JsonReader : Component
{
    public const string SaveFileName = "GameData.json";

    public static JsonReader? instance;

    public string jsonString = "";
    public string filePathNewGame = "/GameDataStart.json";
    public GameManager? _GameManager;
    public int countToSave = 0;
    public int countToSaveMoney = 0;

    /// <summary>The document has been loaded into the scene (at once, or when the template copy finished).</summary>
    public bool isLoaded;

    /// <summary>Why the template could not be used; the loading screen shows it instead of opening a level.</summary>
    public string? loadError;

    // After a level has been won or switched, the live base health no longer belongs in the file.
    private bool isBaseHealthReset;

    // After ResetProgress2 the scene's values are stale; nothing more is written from them.
    private bool isDiscarded;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private string savePath = "";

    // The parsed form of the text it was last serialised to; reused while jsonString is still that very text,
    // so a save only sets its keys instead of parsing the whole document again.
    private JsonObject? document;
    private string? documentText;

    /// <summary>The template read in flight, if any (tests wait on it so frames can outrun the disk).</summary>
    internal FileReadOperation? templateRead;

    private string TemplateName => filePathNewGame.TrimStart('/', '\\');

    protected override void Awake()
    {
        instance = this;
        savePath = Path.Combine(Application.persistentDataPath, SaveFileName);
        Application.quitting += OnQuitting;
        SceneManager.SceneUnloading += OnSceneUnloading;

        if (PlayerPrefs.GetInt("FirstStart") != 0)
        {
            Log.Info(Application.persistentDataPath);
            if (File.Exists(savePath))
            {
                var text = SafeFile.ReadValidated(savePath, IsDocument, "Save file");
                if (text is not null)
                {
                    jsonString = text;
                    Log.Info("FILE EXIST--------------" + jsonString);
                    LoadInfo();
                    return;
                }
                Log.Warning("Save file and its last good copy are unusable; starting again from the template.");
            }
            else
            {
                Log.Info("FILE NO EXIST--------------");
            }
        }
        else
        {
            Log.Info("FILE NO EXIST---First Start-----------");
            PlayerPrefs.SetInt("FirstStart", 1);
        }
        SeveFirst();
    }

    protected override void Start()
    {
        // Showing hired workers joins here once the hiring exists.
        if (_GameManager is null || AnalyticsEventSender.instance is not { } analytics)
        {
            return;
        }
        var level = GameManager.instance?.CurrentLevel ?? _GameManager.CurrentLevel;
        var key = PrefKeys.IsStartLevelFor(level);
        if (PlayerPrefs.GetInt(key) == 0)
        {
            PlayerPrefs.SetInt(key, 1);
            analytics.SendEventStartLevel(level);
        }
    }

    protected override void Update()
    {
        // A stray R next to WASD must not wipe a player's progress; the reset key is a debug tool.
        if (Application.isDebug && Input.GetKeyDown(KeyCode.R))
        {
            ResetProgress2();
        }
    }

    protected override void OnDestroy()
    {
        Application.quitting -= OnQuitting;
        SceneManager.SceneUnloading -= OnSceneUnloading;
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---- Template copy and load ----

    /// <summary>Starts copying the save template into the save file; the load follows when it is read.</summary>
    public void SeveFirst()
    {
        StartCoroutine(SaveFirstAndroid());
    }

    private IEnumerator SaveFirstAndroid()
    {
        // The packaged data is a plain folder next to the executable; it is still read in the background.
        var request = Application.ReadPackagedFileAsync(TemplateName);
        templateRead = request;
        yield return request;
        templateRead = null;

        if (request.error is not null)
        {
            loadError = request.error;
            Log.Error("Error: " + request.error);
            yield break;
        }
        var received = request.text ?? "";
        if (!IsDocumentSafe(received))
        {
            loadError = $"'{TemplateName}' is not a JSON object.";
            Log.Error("Error: " + loadError);
            yield break;
        }
        jsonString = received;
        WriteFile();
        LoadInfo();
        Log.Info("Received: " + received);
    }

    private void LoadInfo()
    {
        var root = ParseDocument();
        var player = Section(root, "Player");

        var menu = GetComponent<MainMenu>();
        var loader = GetComponent<StartLevelDelay>();
        if (menu is not null)
        {
            var level = ReadInt(player, "CurrentLevel", 1);
            menu.SetLevelText(player["CurrentLevel"]?.ToJsonString() ?? level.ToString(), level);
            player["HumanBaseHealth"] = 100;
        }
        else if (loader is not null)
        {
            loader.curentLevel = ReadInt(player, "CurrentLevel", 1);
        }
        else
        {
            LoadLevelScene(root, player);
        }

        Serialise(root);
        WriteFile();
        isLoaded = true;
        Log.Info("------------INFO LOADED--------------");
    }

    private void LoadLevelScene(JsonObject root, JsonObject player)
    {
        var manager = _GameManager;
        if (manager is null)
        {
            Log.Error("JsonReader has no game manager in this level; nothing is loaded into it.");
            return;
        }
        manager._PlayerMoney = ReadInt(player, "Money", 0);
        manager.CurrentLevel = ReadInt(player, "CurrentLevel", 1);
        // A load that waited for the template copy comes after the HUD's start.
        if (UIController.instance is { } hud && Exists(hud))
        {
            hud.ResetMoneyText(manager._PlayerMoney.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        manager.SetHumanBaseHealth(ReadFloat(player, "HumanBaseHealth", 100f));

        var builder = manager._MonsterBuilder;
        if (builder is not null)
        {
            var parts = Section(root, "MonsterBuilder");
            builder.MonsterID = ReadInt(player, "CurrentBuildMonster", 0);
            builder.costID = ReadInt(player, "CurrentBuildMonsterCostID", 0);
            builder.headPartsCount = ReadInt(parts, "PartHeadCount", 0);
            builder.bodyesPartCount = ReadInt(parts, "PartBodyCount", 0);
            builder.metalPartCount = ReadInt(parts, "PartMetalCount", 0);
        }

        var station = Section(root, "AssistentCathcMonster");
        manager.SetActiveAssistantMonster(ReadInt(station, "activeID", 0), ReadInt(station, "isActiveInLevel", 0));

        var carrier = manager._PlayerController;
        if (carrier is not null)
        {
            carrier.movementSpeed = ReadFloat(player, "WalkSpeed", carrier.movementSpeed);
            carrier.maxGunRadius = ReadFloat(player, "PickUpRadius", carrier.maxGunRadius);
            carrier.maxPickUpCount = ReadInt(player, "MaxGetCount", carrier.maxPickUpCount);
            carrier.PrepareColumns();
        }

        var boosters = Section(root, "Boosters");
        for (var i = 0; i < BoosterKeys.Length; i++)
        {
            var block = Section(boosters, BoosterKeys[i]);
            if (ReadInt(block, "ActiveID", 0) == 1)
            {
                manager.SetActiveBooster(i, ReadFloat(block, "EndTime", 0f), ReadFloat(block, "Timer", 0f));
            }
        }

        var conveyers = Section(root, "Conveyers");
        for (var n = 1; n <= 3; n++)
        {
            var block = Section(conveyers, "Conveyer_" + n);
            manager.SpawnAtConveyer(n, ReadInt(block, "GetPointCount", 0), ReadInt(block, "SetPointCount", 0));
        }
    }

    private static readonly string[] BoosterKeys = { "Speed", "Capacity", "Shield" };

    // ---- Saves ----

    /// <summary>Full save of the scene's progress, written on every fourth call.</summary>
    public void SaveData()
    {
        if (countToSave != 3)
        {
            countToSave++;
            return;
        }
        WriteFullSave();
    }

    /// <summary>Money alone, written on every fourth call.</summary>
    public void SaveMoney()
    {
        if (countToSaveMoney != 3)
        {
            countToSaveMoney++;
            return;
        }
        WriteMoneySave();
    }

    public void SaveBaseHealth()
    {
        var health = _GameManager?._HumanBase;
        SaveWithMoney("HumanBaseHealth", health is null ? null : JsonValue.Create(health.Health));
    }

    public void SaveBaseHealthFull()
    {
        if (!IsWritable())
        {
            return;
        }
        isBaseHealthReset = true;
        var root = ParseDocument();
        var player = Section(root, "Player");
        WriteMoney(player);
        player["HumanBaseHealth"] = 100;
        Commit(root, "------------INFO SAVED--------------");
    }

    public void SaveMonsterID()
    {
        var builder = _GameManager?._MonsterBuilder;
        SaveWithMoney("CurrentBuildMonster", builder is null ? null : JsonValue.Create(builder.MonsterID));
    }

    /// <summary>An immediate save of the money and one player value (left as it is when its owner is absent).</summary>
    private void SaveWithMoney(string key, JsonNode? value)
    {
        if (!IsWritable())
        {
            return;
        }
        var root = ParseDocument();
        var player = Section(root, "Player");
        WriteMoney(player);
        if (value is not null)
        {
            player[key] = value;
        }
        Commit(root, "------------INFO SAVED--------------");
    }

    /// <summary>Stores a level change; everything not named here is carried into the next level.</summary>
    public void ResetProgress()
    {
        if (!IsWritable())
        {
            return;
        }
        isBaseHealthReset = true;
        var root = ParseDocument();
        var player = Section(root, "Player");
        var manager = _GameManager;
        if (manager is not null)
        {
            player["Money"] = manager._PlayerMoney;
            player["CurrentLevel"] = manager.CurrentLevel;
            Section(root, "AssistentCathcMonster")["isActiveInLevel"] = manager.GetAssistantActiveIDMonsterInLevel();
        }
        player["HumanBaseHealth"] = 100;
        Commit(root, "------------INFO Reseted--------------");
    }

    /// <summary>Starts over from the template: the save file and every preference.</summary>
    public void ResetProgress2()
    {
        var templatePath = Path.Combine(Application.packagedDataPath, TemplateName);
        string text;
        try
        {
            text = File.ReadAllText(templatePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error: " + ex.Message);
            return;
        }
        if (!IsDocumentSafe(text))
        {
            Log.Error($"Error: '{TemplateName}' is not a JSON object.");
            return;
        }
        jsonString = JsonNode.Parse(text)!.ToJsonString(WriteOptions);
        WriteFile();
        isDiscarded = true;
        countToSave = 0;
        countToSaveMoney = 0;
        PlayerPrefs.DeleteAll();
        SceneManager.LoadScene(1);
    }

    public void ResetStartData()
    {
        ResetProgress();
        SceneManager.LoadScene(1);
    }

    /// <summary>Writes whatever the throttle still holds back.</summary>
    public void FlushHeldBack()
    {
        if (countToSave > 0)
        {
            WriteFullSave();
            countToSaveMoney = 0;
        }
        else if (countToSaveMoney > 0)
        {
            WriteMoneySave();
        }
    }

    // Before the load the scene holds its own defaults, not the player's progress; after ResetProgress2 it holds
    // stale values. Neither may reach the file.
    private bool IsWritable()
    {
        if (isDiscarded)
        {
            return false;
        }
        if (!isLoaded)
        {
            Log.Warning("Save request before the save file was loaded; nothing written.");
            return false;
        }
        return true;
    }

    private void OnQuitting() => FlushHeldBack();

    private void OnSceneUnloading() => FlushHeldBack();

    private void WriteFullSave()
    {
        countToSave = 0;
        if (!IsWritable())
        {
            return;
        }
        var root = ParseDocument();
        var player = Section(root, "Player");
        var manager = _GameManager;
        if (manager is not null)
        {
            player["Money"] = manager._PlayerMoney;
            player["CurrentLevel"] = manager.CurrentLevel;
            var station = Section(root, "AssistentCathcMonster");
            station["activeID"] = manager.GetAssistantActiveIDMonster();
            station["isActiveInLevel"] = manager.GetAssistantActiveIDMonsterInLevel();

            if (isBaseHealthReset)
            {
                player["HumanBaseHealth"] = 100;
            }
            else if (manager._HumanBase is not null)
            {
                player["HumanBaseHealth"] = manager._HumanBase.Health;
            }

            var builder = manager._MonsterBuilder;
            if (builder is not null)
            {
                player["CurrentBuildMonster"] = builder.MonsterID;
                player["CurrentBuildMonsterCostID"] = builder.costID;
                var parts = Section(root, "MonsterBuilder");
                parts["PartHeadCount"] = builder.headPartsCount;
                parts["PartBodyCount"] = builder.bodyesPartCount;
                parts["PartMetalCount"] = builder.metalPartCount;
            }

            var carrier = manager._PlayerController;
            if (carrier is not null)
            {
                player["WalkSpeed"] = carrier.movementSpeed;
                player["PickUpRadius"] = carrier.maxGunRadius;
                player["MaxGetCount"] = carrier.maxPickUpCount;
            }

            var conveyers = Section(root, "Conveyers");
            WriteConveyor(Section(conveyers, "Conveyer_1"), manager.Conveyor1);
            WriteConveyor(Section(conveyers, "Conveyer_2"), manager.Conveyor2);
            WriteConveyor(Section(conveyers, "Conveyer_3"), manager.Conveyor3);
        }
        Commit(root, "------------INFO SAVED--------------");
    }

    private void WriteMoneySave()
    {
        countToSaveMoney = 0;
        if (!IsWritable())
        {
            return;
        }
        var root = ParseDocument();
        WriteMoney(Section(root, "Player"));
        Commit(root, "------------INFO SAVED--------------");
    }

    private static void WriteConveyor(JsonObject block, Conveyor1? conveyor)
    {
        if (conveyor is null)
        {
            return;
        }
        block["GetPointCount"] = conveyor.getStak.Count;
        block["SetPointCount"] = conveyor.setStak.Count;
    }

    private void WriteMoney(JsonObject player)
    {
        if (_GameManager is not null)
        {
            player["Money"] = _GameManager._PlayerMoney;
        }
    }

    private void Commit(JsonObject root, string logLine)
    {
        Serialise(root);
        WriteFile();
        Log.Info(logLine);
    }

    private void Serialise(JsonObject root)
    {
        jsonString = root.ToJsonString(WriteOptions);
        document = root;
        documentText = jsonString;
    }

    private void WriteFile()
    {
        // Only the text is handed over; the disk work, and any failure of it, stays off the frame.
        BackgroundWriter.Submit(savePath, jsonString);
    }

    // ---- Document helpers ----

    private JsonObject ParseDocument()
    {
        if (document is not null && ReferenceEquals(documentText, jsonString))
        {
            return document;
        }
        try
        {
            if (JsonNode.Parse(jsonString) is JsonObject parsed)
            {
                return parsed;
            }
        }
        catch (JsonException)
        {
            // Reported below like any other unusable text.
        }
        Log.Error("Save document in memory is not a JSON object; starting an empty one.");
        return new JsonObject();
    }

    private static bool IsDocument(string text) => JsonNode.Parse(text) is JsonObject;

    private static bool IsDocumentSafe(string text)
    {
        try
        {
            return IsDocument(text);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The member object of that name, created (and logged) when the document lacks it.</summary>
    private static JsonObject Section(JsonObject parent, string key)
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

    private static int ReadInt(JsonObject section, string key, int fallback)
    {
        if (section[key] is JsonValue value)
        {
            if (value.TryGetValue<int>(out var whole))
            {
                return whole;
            }
            if (value.TryGetValue<double>(out var real) && double.IsFinite(real))
            {
                return (int)Math.Clamp(real, int.MinValue, int.MaxValue);
            }
        }
        Log.Warning($"Save document: \"{key}\" is missing or not a number; using {fallback}.");
        return fallback;
    }

    private static float ReadFloat(JsonObject section, string key, float fallback)
    {
        if (section[key] is JsonValue value && value.TryGetValue<double>(out var real) && double.IsFinite(real))
        {
            return (float)real;
        }
        Log.Warning($"Save document: \"{key}\" is missing or not a number; using {fallback}.");
        return fallback;
    }
}
