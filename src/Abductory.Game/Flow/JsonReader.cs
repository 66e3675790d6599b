using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Abductory.Game;

/// <summary>Owns the save document "GameData.json": loads it into the scene and writes progress back.</summary>
public class JsonReader : Component
{
    public const string SaveFileName = "GameData.json";

    /// <summary>A throttled save writes the file on every fourth request.</summary>
    public const int RequestsPerWrite = 4;

    public static JsonReader? instance { get => EngineWorld.Current.Get<JsonReader>(); set => EngineWorld.Current.Set(value); }

    public string jsonString = "";
    public string filePathNewGame = "/GameDataStart.json";
    public GameManager? _GameManager;
    public UpgradeZone? _UpgradeZone;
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

    // Values the table hands over in one call with a later row wait here for it.
    internal int pendingStationActiveID;
    internal int pendingBoosterActive;
    internal float pendingBoosterEnd;
    internal int pendingConveyorGet;

    /// <summary>The template read in flight, if any (tests wait on it so frames can outrun the disk).</summary>
    internal FileReadOperation? templateRead;

    private string TemplateName => filePathNewGame.TrimStart('/', '\\');

    protected override void Awake()
    {
        instance = this;
        savePath = Path.Combine(Application.persistentDataPath, SaveFileName);
        Application.quitting += OnQuitting;
        SceneManager.SceneUnloading += OnSceneUnloading;

        var isFirstStart = PlayerPrefs.GetInt(PrefKeys.FirstStart) == 0;
        if (!isFirstStart)
        {
            Log.Info(Application.persistentDataPath);
        }
        // Lost preferences must not cost the progress: a readable save (or its last good copy) always wins
        // over the template.
        var hasFile = File.Exists(savePath) || File.Exists(savePath + ".bak");
        var text = hasFile ? SafeFile.ReadValidated(savePath, SaveTable.IsReadable, "Save file") : null;
        if (text is not null)
        {
            if (isFirstStart)
            {
                Log.Warning("Preferences hold no first start, but a readable save exists; it is kept and loaded.");
                PlayerPrefs.SetInt(PrefKeys.FirstStart, 1);
            }
            jsonString = text;
            Log.Info("FILE EXIST--------------" + jsonString);
            LoadInfo();
            return;
        }
        if (isFirstStart)
        {
            Log.Info("FILE NO EXIST---First Start-----------");
            PlayerPrefs.SetInt(PrefKeys.FirstStart, 1);
        }
        else if (hasFile)
        {
            Log.Warning("Save file and its last good copy are unusable; starting again from the template.");
        }
        else
        {
            Log.Info("FILE NO EXIST--------------");
        }
        SeveFirst();
    }

    protected override void Start()
    {
        if (_GameManager is not null && AnalyticsEventSender.instance is { } analytics)
        {
            ReportLevelStart(analytics);
        }
        _UpgradeZone?.CheckAssistent();
    }

    // Once per level number on this device.
    private void ReportLevelStart(AnalyticsEventSender analytics)
    {
        var level = GameManager.instance?.CurrentLevel ?? _GameManager!.CurrentLevel;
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
        if (!SaveTable.IsReadable(received))
        {
            loadError = $"'{TemplateName}' is not a JSON object.";
            Log.Error("Error: " + loadError);
            yield break;
        }
        // Only a deliberate copy finds a readable save here; it is kept before the template takes its place.
        if (!KeepReadableSave())
        {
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
        var player = SaveTable.Section(root, "Player");
        FinishFallenBase(player);

        var menu = GetComponent<MainMenu>();
        var loader = GetComponent<StartLevelDelay>();
        var isLevelScene = menu is null && loader is null;
        if (isLevelScene && _GameManager is null)
        {
            Log.Error("JsonReader has no game manager in this level; nothing is loaded into it.");
        }
        SaveTable.Load(root, isLevelScene && _GameManager is not null ? this : null);

        var level = (int)SaveTable.Level.Correct(player);
        if (menu is not null)
        {
            menu.SetLevelText(player["CurrentLevel"]?.ToJsonString() ?? level.ToString(), level);
            player["HumanBaseHealth"] = 100;
        }
        else if (loader is not null)
        {
            loader.curentLevel = level;
        }

        Serialise(root);
        WriteFile();
        isLoaded = true;
        Log.Info("------------INFO LOADED--------------");
    }

    // The game was closed during the base's collapse: health 0 is saved, the level not yet raised. Finish
    // that win as the win panel would, or the level could never be won again.
    private static void FinishFallenBase(JsonObject player)
    {
        if (SaveTable.BaseHealth.Peek(player) is not <= 0.0)
        {
            return;
        }
        player["HumanBaseHealth"] = 100;
        var level = (int)SaveTable.Level.Correct(player);
        var next = level < SaveTable.MaxLevel ? level + 1 : level;
        player["CurrentLevel"] = next;
        Log.Warning($"Save document: the base of level {level} had already fallen; that level is won and level {next} is next.");
    }

    // ---- What the save table reads and writes through ----

    internal GameManager Manager => _GameManager!;

    internal MonsterBuilder? Builder => _GameManager?._MonsterBuilder;

    internal PlayerController? Carrier => _GameManager?._PlayerController;

    internal UpgradeZone? Zone => _UpgradeZone;

    internal Conveyor1? ConveyorOf(int n) => n switch
    {
        1 => _GameManager?.Conveyor1,
        2 => _GameManager?.Conveyor2,
        3 => _GameManager?.Conveyor3,
        _ => null,
    };

    internal float? BaseHealthToSave() => isBaseHealthReset ? SaveTable.FullBase : _GameManager?._HumanBase?.Health;

    internal void TakeLevel(int level)
    {
        Manager.CurrentLevel = level;
        // A load that waited for the template copy comes after the HUD's start.
        if (UIController.instance is { } hud && Exists(hud))
        {
            hud.ResetMoneyText(Manager._PlayerMoney.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    internal void TakeCapacity(int capacity)
    {
        if (Carrier is { } carrier)
        {
            carrier.maxPickUpCount = capacity;
            carrier.PrepareColumns();
        }
    }

    // ---- Saves ----

    /// <summary>Full save of the scene's progress, written on every fourth call.</summary>
    public void SaveData()
    {
        if (countToSave != RequestsPerWrite - 1)
        {
            countToSave++;
            return;
        }
        WriteFullSave();
    }

    /// <summary>Money alone, written on every fourth call.</summary>
    public void SaveMoney()
    {
        if (countToSaveMoney != RequestsPerWrite - 1)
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
        var player = SaveTable.Section(root, "Player");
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
        var player = SaveTable.Section(root, "Player");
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
        var player = SaveTable.Section(root, "Player");
        var manager = _GameManager;
        if (manager is not null)
        {
            player["Money"] = manager._PlayerMoney;
            player["CurrentLevel"] = manager.CurrentLevel;
            SaveTable.Section(root, "AssistentCathcMonster")["isActiveInLevel"] = manager.GetAssistantActiveIDMonsterInLevel();
            // A running booster goes on in the next level with the time it has left.
            SaveTable.SaveSections(root, this, "Boosters/");
        }
        player["HumanBaseHealth"] = 100;
        Commit(root, "------------INFO Reseted--------------");
    }

    /// <summary>Starts over from the template: the save file and every preference.</summary>
    public void ResetProgress2()
    {
        if (isDiscarded)
        {
            return;
        }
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
        if (!SaveTable.IsReadable(text))
        {
            Log.Error($"Error: '{TemplateName}' is not a JSON object.");
            return;
        }
        // Even a deliberate wipe keeps the old save beside the new one.
        if (!KeepReadableSave())
        {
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
        if (_GameManager is not null)
        {
            SaveTable.Save(root, this);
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
        WriteMoney(SaveTable.Section(root, "Player"));
        Commit(root, "------------INFO SAVED--------------");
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
        if (SaveTable.IsWellFormed(jsonString) && JsonNode.Parse(jsonString) is JsonObject parsed)
        {
            return parsed;
        }
        Log.Error("Save document in memory is not a JSON object; starting an empty one.");
        return new JsonObject();
    }

    /// <summary>
    /// Before the template replaces a readable save, a dated copy of it is kept beside it. False (and nothing
    /// may be written) when that copy could not be made.
    /// </summary>
    private bool KeepReadableSave()
    {
        try
        {
            string kept;
            if (isLoaded)
            {
                // The document in memory is the save as last written, even while the disk is still catching up.
                kept = FileArchive.KeepDatedText(savePath, jsonString);
            }
            else if (File.Exists(savePath) && SaveTable.IsWellFormed(File.ReadAllText(savePath)))
            {
                kept = FileArchive.KeepDatedCopy(savePath);
            }
            else
            {
                return true;
            }
            Log.Info($"The old save is kept as '{Path.GetFileName(kept)}'.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The old save could not be kept, so it is not replaced: {ex.Message}");
            return false;
        }
    }
}
