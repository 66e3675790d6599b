/*
 * Builds each analytics event in one shared parameter list and passes it to the reporter in
 * GameServices. Every public method follows the same path: Begin empties the list, the method adds
 * its pairs, and Send reports them and empties the list again. Level starts, level finishes and
 * tutorial steps are flushed at once, while the other events stay batched until a later flush, at
 * the latest the one on quitting. Awake lets only one sender live across scene loads.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Platform;
using Abductory.Game.Platform;

namespace Abductory.Game.Analytics;

/// <summary>
/// Turns the game's progress into named analytics events. One sender lives for the whole run, kept in the run's
/// services; the level builders hand it to the components that report, which skip the event when there is none.
/// </summary>
public class AnalyticsEventSender : Component
{
    // One list reused for every event: the reporter copies what it keeps.
    private readonly List<KeyValuePair<string, object>> parameters = new(4);

    // A copy made while another sender lives removes itself and never listens for the quit.
    private bool isKept;

    /// <summary>
    /// Indexed by upgradeID, and the chosen text becomes the parameter's key: upgrade 1 at level 3
    /// is sent as speed = 3.
    /// </summary>
    private static readonly string[] UpgradeKeys = { "capacity", "speed", "beam_radius" };

    /// <summary>
    /// Indexed by workerID, so the order must match the ids used by AdvertPlacements.ForAssistant.
    /// </summary>
    private static readonly string[] AssistantNames =
    {
        "bag_loader", "loader_of_bodies", "loader_of_brains", "catcher_of_people",
    };

    /// <summary>
    /// A second sender destroys its whole game object and returns before subscribing, so quitting
    /// flushes once.
    /// </summary>
    protected override void Awake()
    {
        if (GameServices.RunLong<AnalyticsEventSender>() is { } living && living != this)
        {
            Destroy(gameObject);
            return;
        }
        GameServices.KeepForRun(this);
        isKept = true;
        DontDestroyOnLoad(gameObject);
        Application.quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        // OnQuitting is static, so its delegate is equal for every instance: without this check a
        // discarded copy would unsubscribe the living sender.
        if (isKept)
        {
            Application.quitting -= OnQuitting;
        }
    }

    // Whatever is still batched goes out before the app exits.
    private static void OnQuitting() => GameServices.Analytics.Flush();

    public void SendEventStartLevel(int levelStarted)
    {
        Begin().Add(Pair("level_count", levelStarted));
        Send("level_start", true);
        Log.Info($"Analytics level_start: level_count {levelStarted}");
    }

    public void SendEventFinishLevel(int levelFinished)
    {
        Begin().Add(Pair("level_count", levelFinished));
        Send("level_finish", true);
        Log.Info($"Analytics level_finish: level_count {levelFinished}");
    }

    public void SendEventTutorial(string stepName)
    {
        Begin().Add(new KeyValuePair<string, object>("step_name", stepName));
        Send("tutorial", true);
        Log.Info($"Analytics tutorial: step_name {stepName}");
    }

    public void SendEventBuyPlayerUpgrade(int upgradeID, int levelCount, int levelUpgrade)
    {
        // The key itself comes from the id, so an unknown id leaves nothing to send; the check
        // runs before the list is touched.
        if (upgradeID < 0 || upgradeID >= UpgradeKeys.Length)
        {
            Log.Warning($"Analytics buy_upgrade_player: no upgrade kind {upgradeID}; event skipped.");
            return;
        }
        var kind = UpgradeKeys[upgradeID];
        var list = Begin();
        list.Add(Pair(kind, levelUpgrade));
        list.Add(Pair("level_count", levelCount));
        Send("buy_upgrade_player", false);
        Log.Info($"Analytics buy_upgrade_player: {kind} {levelUpgrade}, level_count {levelCount}");
    }

    /// <summary>
    /// Unlike a player upgrade, an unknown worker is still reported: id 4 sends upgrade_level and
    /// level_count, only without assistant_name.
    /// </summary>
    public void SendEventBuyAssistantUpgrade(int workerID, int levelCount, int levelUpgrade)
    {
        var list = Begin();
        var hasName = workerID >= 0 && workerID < AssistantNames.Length;
        if (hasName)
        {
            list.Add(new KeyValuePair<string, object>("assistant_name", AssistantNames[workerID]));
        }
        list.Add(Pair("upgrade_level", levelUpgrade));
        list.Add(Pair("level_count", levelCount));
        Send("buy_upgrade_assistant", false);
        // The placeholder goes to the log only, never into the event.
        var name = hasName ? AssistantNames[workerID] : "(none)";
        Log.Info($"Analytics buy_upgrade_assistant: assistant_name {name}, upgrade_level {levelUpgrade}, level_count {levelCount}");
    }

    public void SendEventBuildMonster(int monsterNumber, int levelCount, bool isMetalSharp)
    {
        // Sent as text, "True" or "False", not as a boolean value.
        var metal = isMetalSharp ? "True" : "False";
        var list = Begin();
        list.Add(Pair("monster_number", monsterNumber));
        list.Add(new KeyValuePair<string, object>("collect_metal_parts", metal));
        list.Add(Pair("level_count", levelCount));
        Send("build_monster", false);
        Log.Info($"Analytics build_monster: monster_number {monsterNumber}, collect_metal_parts {metal}, level_count {levelCount}");
    }

    public void SendEventBuildMonsterOpenControl(int monsterNumber, int levelCount)
    {
        var list = Begin();
        list.Add(Pair("monster_number", monsterNumber));
        list.Add(Pair("level_count", levelCount));
        Send("open_monster_controll", false);
        Log.Info($"Analytics open_monster_controll: monster_number {monsterNumber}, level_count {levelCount}");
    }

    public void SendEventRate(int rateResult)
    {
        Begin().Add(Pair("rate_result", rateResult));
        Send("panel_rate", false);
        Log.Info($"Analytics panel_rate: rate_result {rateResult}");
    }

    /// <summary>
    /// Returns the shared list itself, so an event must be filled and sent before the next one
    /// begins; starting another in between would wipe its pairs.
    /// </summary>
    private List<KeyValuePair<string, object>> Begin()
    {
        parameters.Clear();
        return parameters;
    }

    private static KeyValuePair<string, object> Pair(string key, int value) => new(key, value);

    /// <summary>
    /// With flushNow the event leaves together with anything batched before it. The list is cleared
    /// only after reporting, which works because the reporter copies what it keeps.
    /// </summary>
    private void Send(string eventName, bool flushNow)
    {
        var reporter = GameServices.Analytics;
        reporter.ReportEvent(eventName, parameters);
        if (flushNow)
        {
            reporter.Flush();
        }
        parameters.Clear();
    }
}
