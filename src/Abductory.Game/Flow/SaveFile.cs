using System.Collections;
using System.Text.Json.Nodes;
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Engine.Storage;
using Abductory.Game.Analytics;
using Abductory.Game.Battle;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Shop;

namespace Abductory.Game.Flow;

/// <summary>
/// Owns the save document "GameData.json": loads it into the scene and writes progress back. The document is
/// read from disk once a run and then kept in memory (<see cref="SaveMemory"/>); the save table does every
/// reading and writing of its members.
/// </summary>
public class SaveFile : Component
{
    public const string SaveFileName = "GameData.json";

    /// <summary>A throttled save writes the file on every fourth request.</summary>
    public const int RequestsPerWrite = 4;

    public string jsonString = "";
    public string filePathNewGame = "/GameDataStart.json";
    public GameManager? gameManager;
    public UpgradeZone? upgradeZone;
    public UIController? uiController;
    public AnalyticsEventSender? analytics;
    public int countToSave = 0;
    public int countToSaveMoney = 0;

    /// <summary>The document has been loaded into the scene (at once, or when the template copy finished).</summary>
    public bool isLoaded;

    /// <summary>Why the template could not be used; the loading screen shows it instead of opening a level.</summary>
    public string? loadError;

    // After a level has been won or switched, the live base health no longer belongs in the file.
    private bool isBaseHealthReset;

    // After StartOver the scene's values are stale; nothing more is written from them.
    private bool isDiscarded;

    private string savePath = "";

    /// <summary>The template read in flight, if any (tests wait on it so frames can outrun the disk).</summary>
    internal FileReadOperation? templateRead;

    private string TemplateName => filePathNewGame.TrimStart('/', '\\');

    protected override void Awake()
    {
        savePath = Path.Combine(Application.persistentDataPath, SaveFileName);
        Application.quitting += OnQuitting;
        SceneManager.SceneUnloading += OnSceneUnloading;

        var isFirstStart = PlayerPrefs.GetInt(PrefKeys.FirstStart) == 0;
        if (!isFirstStart)
        {
            Log.Info(Application.persistentDataPath);
        }
        // Later scenes of the run go on from the document in memory, whatever the disk holds or failed to take.
        if (SaveMemory.Current.Document is not null)
        {
            if (isFirstStart)
            {
                PlayerPrefs.SetInt(PrefKeys.FirstStart, 1);
            }
            jsonString = SaveMemory.Current.Text;
            LoadInfo();
            return;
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
        SaveFirst();
    }

    protected override void Start()
    {
        if (gameManager is not null && analytics is { } sender && Exists(sender))
        {
            ReportLevelStart(sender);
        }
        upgradeZone?.CheckWorkers();
    }

    // Once per level number on this device.
    private void ReportLevelStart(AnalyticsEventSender sender)
    {
        var level = gameManager!.CurrentLevel;
        var key = PrefKeys.IsStartLevelFor(level);
        if (PlayerPrefs.GetInt(key) == 0)
        {
            PlayerPrefs.SetInt(key, 1);
            sender.SendEventStartLevel(level);
        }
    }

    protected override void Update()
    {
        // A stray R next to WASD must not wipe a player's progress; the reset key is a debug tool.
        if (Application.isDebug && Input.GetKeyDown(KeyCode.R))
        {
            StartOver();
        }
    }

    protected override void OnDestroy()
    {
        Application.quitting -= OnQuitting;
        SceneManager.SceneUnloading -= OnSceneUnloading;
    }

    // ---- Template copy and load ----

    /// <summary>Starts copying the save template into the save file; the load follows when it is read.</summary>
    public void SaveFirst()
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
        // A document in memory was brought up to date when it first came in.
        if (!ReferenceEquals(root, SaveMemory.Current.Document))
        {
            SaveTable.Upgrade(root);
        }
        SaveTable.FinishFallenBase(root);

        var menu = GetComponent<MainMenu>();
        var loader = GetComponent<StartLevelDelay>();
        var isLevelScene = menu is null && loader is null;
        if (isLevelScene && gameManager is null)
        {
            Log.Error("JsonReader has no game manager in this level; nothing is loaded into it.");
        }
        SaveTable.Load(root, isLevelScene && gameManager is not null ? this : null);
        if (isLevelScene && gameManager is not null)
        {
            SavedProgress.Of(gameManager).RepairPreferences();
        }

        var level = SaveTable.LevelOf(root);
        if (menu is not null)
        {
            menu.SetLevelText(SaveTable.LevelText(root), level);
            SaveTable.SetFullBase(root);
        }
        else if (loader is not null)
        {
            loader.currentLevel = level;
        }

        if (Serialise(root))
        {
            WriteFile();
        }
        isLoaded = true;
        Log.Info("------------INFO LOADED--------------");
    }

    // ---- What the save table reads and writes through ----

    internal GameManager Manager => gameManager!;

    internal MonsterBuilder? Builder => gameManager?.monsterBuilder;

    internal PlayerController? Carrier => gameManager?.carrier;

    internal UpgradeZone? Zone => upgradeZone;

    internal Conveyor? ConveyorOf(int n) => n switch
    {
        1 => gameManager?.Conveyor1,
        2 => gameManager?.Conveyor2,
        3 => gameManager?.Conveyor3,
        _ => null,
    };

    internal float? BaseHealthToSave() => isBaseHealthReset ? SaveTable.FullBase : gameManager?.humanBase?.Health;

    internal void TakeLevel(int level)
    {
        Manager.CurrentLevel = level;
        // A load that waited for the template copy comes after the HUD's start.
        if (uiController is { } hud && Exists(hud))
        {
            hud.ResetMoneyText(Manager.playerMoney.ToString(System.Globalization.CultureInfo.InvariantCulture));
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

    /// <summary>A save asked for by a money change, written on every fourth call.</summary>
    public void SaveMoney()
    {
        if (countToSaveMoney != RequestsPerWrite - 1)
        {
            countToSaveMoney++;
            return;
        }
        WriteFullSave();
    }

    // Every save, immediate or throttled, takes every value from its live owner: money spent in a purchase
    // never reaches the disk without what it bought.

    public void SaveBaseHealth() => WriteFullSave();

    public void SaveBaseHealthFull()
    {
        if (!IsWritable())
        {
            return;
        }
        isBaseHealthReset = true;
        WriteFullSave();
    }

    public void SaveMonsterID() => WriteFullSave();

    /// <summary>Stores a level change; what the level leaves (upgrades, hires, stacks) is carried into the next one.</summary>
    public void SaveLevelChange()
    {
        if (!IsWritable())
        {
            return;
        }
        isBaseHealthReset = true;
        WriteFullSave("------------INFO Reseted--------------");
    }

    /// <summary>Starts over from the template: the save file and every preference.</summary>
    public void StartOver()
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
        var template = SaveTable.Parse(text)!;
        SaveTable.Upgrade(template);
        if (!Serialise(template))
        {
            return;
        }
        WriteFile();
        isDiscarded = true;
        countToSave = 0;
        countToSaveMoney = 0;
        PlayerPrefs.DeleteAll();
        SceneManager.LoadScene(1);
    }

    public void ResetStartData()
    {
        SaveLevelChange();
        SceneManager.LoadScene(1);
    }

    /// <summary>Writes whatever the throttle still holds back.</summary>
    public void FlushHeldBack()
    {
        if (countToSave > 0 || countToSaveMoney > 0)
        {
            WriteFullSave();
        }
    }

    // Before the load the scene holds its own defaults, not the player's progress; after StartOver it holds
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

    private void WriteFullSave(string logLine = "------------INFO SAVED--------------")
    {
        // Nothing is held back after a write of everything.
        countToSave = 0;
        countToSaveMoney = 0;
        if (!IsWritable())
        {
            return;
        }
        var root = ParseDocument();
        SaveTable.Save(root, this);
        if (Serialise(root))
        {
            WriteFile();
            Log.Info(logLine);
        }
    }

    // False when the document cannot be written in a form the loader takes back; the last good file then stays.
    private bool Serialise(JsonObject root)
    {
        var text = SaveTable.ToText(root, jsonString.Length);
        if (text is null)
        {
            return false;
        }
        jsonString = text;
        SaveMemory.Current.Keep(root, text);
        return true;
    }

    private void WriteFile()
    {
        // Only the text is handed over; the disk work, and any failure of it, stays off the frame.
        BackgroundWriter.Submit(savePath, jsonString);
    }

    // ---- Document helpers ----

    // The document in memory while jsonString is still the text it was serialised to, so a save only sets its
    // keys instead of parsing the whole document again.
    private JsonObject ParseDocument()
    {
        var memory = SaveMemory.Current;
        if (memory.Document is not null && ReferenceEquals(memory.Text, jsonString))
        {
            return memory.Document;
        }
        if (SaveTable.Parse(jsonString) is { } parsed)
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
