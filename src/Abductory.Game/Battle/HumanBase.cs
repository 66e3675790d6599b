/*
 * Tracks the health of the humans' base and turns its loss into bar fills, ruined walls, monster
 * falls and, at zero, the collapse that ends in a win. SetHealthStart puts a given value in place
 * without a blow, while SetDamage and SetDamage2 take one off through TakeBlow, then run
 * ApplyRuins and, below CameraLockBelow, WinChecks. Only SetDamage2 also spawns metal parts and
 * runs MonsterDeaths. healthCount remembers which falls have been played, and isDead lets the
 * collapse start only once.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Effects;
using Abductory.Engine.Storage;
using Abductory.Engine.Tweening;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Tutorial;

namespace Abductory.Game.Battle;

/// <summary>The humans' base: health, ruin stages and the final collapse.</summary>
public class HumanBase : Component
{
    public GameManager? gameManager;
    public UIController? hud;
    public SaveFile? jsonReader;
    public MetalParts? metalParts;

    public const float FirstMonsterFalls = 65f;
    public const float SecondMonsterFalls = 32f;
    public const float CameraLockBelow = 20f;
    public const float WinStartAt = 5f;
    public const float WinMonsterHealthAbove = 15f;
    public const float CollapseSeconds = 3f;

    public float Health = 100f;
    public float damage;
    public float startHealth = 100f;
    public GameObject? HealthUI;
    public GameObject? HealthUI2;
    public Image? healthFill;
    public Image? healthFill2;
    public ParticleEffect? hitParticle;
    /// <summary>
    /// Local height the main house sinks to in the collapse; its X and Z stay as they are.
    /// </summary>
    public float houseYdown;
    public GameObject? barricade;
    public GameObject? ruinedBarricade;
    public GameObject? mainHouse;
    public List<GameObject> wall1 = new();
    public List<GameObject> wall2 = new();
    public List<GameObject> wall3 = new();
    public List<GameObject> wall4 = new();
    public List<GameObject> ruinedWall1 = new();
    public List<GameObject> ruinedWall2 = new();
    public List<GameObject> ruinedWall3 = new();
    public List<GameObject> ruinedWall4 = new();
    internal bool isDead;
    public int healthCount;
    public bool isDontCameraChange;

    protected override void Start()
    {
        startHealth = 100f;
    }

    public void SetHealthStart(float healthStart)
    {
        Health = healthStart;
        SetFills(healthStart / startHealth);
        var bar = PlayerPrefs.GetInt(PrefKeys.FirstMonster) == FirstMonsterStage.Introduced ? HealthUI2 : HealthUI;
        if (bar is not null && !bar.activeSelf)
        {
            bar.SetActive(true);
        }
        // Marks falls already passed as done, so MonsterDeaths does not play them again: a start
        // at 50 gives 1, a start at 32 gives 2, and above 65 the count is left as it was.
        if (Health > SecondMonsterFalls && Health <= FirstMonsterFalls)
        {
            healthCount = 1;
        }
        else if (Health <= SecondMonsterFalls)
        {
            healthCount = 2;
        }
        ApplyRuins();
    }

    public void SetDamage2()
    {
        metalParts?.SpawnParts();
        if (HealthUI2 is not null && !HealthUI2.activeSelf)
        {
            HealthUI2.SetActive(true);
        }
        if (Health > 0f)
        {
            TakeBlow();
            ApplyRuins();
            if (Health < CameraLockBelow)
            {
                isDontCameraChange = true;
                hud?.CloseMonsterButton();
                WinChecks();
            }
        }
        MonsterDeaths();
    }

    public void SetDamage()
    {
        if (Health > 0f)
        {
            var bar = PlayerPrefs.GetInt(PrefKeys.FirstMonster) == FirstMonsterStage.Introduced ? HealthUI2 : HealthUI;
            bar?.SetActive(true);
            TakeBlow();
        }
        else
        {
            HealthUI?.SetActive(false);
            HealthUI2?.SetActive(false);
        }
        ApplyRuins();
        if (Health < CameraLockBelow)
        {
            WinChecks();
        }
    }

    public void Win()
    {
        var follow = MonsterCameraFollow;
        if (follow is not null)
        {
            follow.isShake = false;
        }
        jsonReader?.SaveBaseHealthFull();
        hud?.SetWin();
    }

    private void TakeBlow()
    {
        Health -= damage;
        hitParticle?.Play();
        SetFills(Health / startHealth);
        // isDead is set later, in Collapse, so the blow that brings the base down is still saved.
        if (!isDead)
        {
            jsonReader?.SaveBaseHealth();
        }
    }

    private void WinChecks()
    {
        var monster = LastMonster;
        // Both tests can pass on one blow: from 8 to -2 with the monster's health at 20, StartWin
        // is called and then Collapse. A monster at 15 or less, or none at all, skips only
        // StartWin.
        if (Health <= WinStartAt && monster is not null && monster.monsterHealth > WinMonsterHealthAbove)
        {
            gameManager?.StartWin();
        }
        if (!isDead && Health <= 0f)
        {
            Collapse();
        }
    }

    private void MonsterDeaths()
    {
        // A blow that crosses both thresholds goes through both steps in one call: from 70 to 30,
        // healthCount goes from 0 to 1 to 2 and PlayDead is called twice.
        if (healthCount == 0)
        {
            if (Health > FirstMonsterFalls)
            {
                return;
            }
            healthCount = 1;
            LastMonster?.PlayDead();
        }
        if (healthCount == 1 && Health <= SecondMonsterFalls)
        {
            healthCount = 2;
            LastMonster?.PlayDead();
        }
    }

    private void Collapse()
    {
        if (mainHouse is not null)
        {
            var local = mainHouse.transform.localPosition;
            // Win waits until the house has finished sinking. The lambda is static and captures
            // nothing, so the base is handed in as its argument.
            mainHouse.transform.DOLocalMove(new Vector3(local.X, houseYdown, local.Z), CollapseSeconds)
                .OnComplete(static b => b.Win(), this);
        }
        else
        {
            Win();
        }
        var follow = MonsterCameraFollow;
        if (follow is not null)
        {
            follow.isStartShake = true;
            follow.isShake = true;
        }
        LastMonster?.PlayIdle();
        HealthUI?.SetActive(false);
        HealthUI2?.SetActive(false);
        isDead = true;
    }

    /// <summary>
    /// The stages add up instead of excluding each other, so a base started at 40 gets the first
    /// three sets of ruins at once. The limits are strict: at exactly 76 this changes nothing.
    /// </summary>
    private void ApplyRuins()
    {
        if (Health < 76f)
        {
            if (barricade is not null && barricade.activeSelf)
            {
                barricade.SetActive(false);
                ruinedBarricade?.SetActive(true);
            }
            Ruin(wall1, ruinedWall1);
        }
        if (Health < 70f)
        {
            Ruin(wall2, ruinedWall2);
        }
        if (Health < 51f)
        {
            Ruin(wall3, ruinedWall3);
        }
        if (Health < 25f)
        {
            Ruin(wall4, ruinedWall4);
        }
    }

    /// <summary>
    /// The first intact piece stands for the whole set: once it is switched off, later calls return
    /// early, so ApplyRuins can run after every blow. An empty intact list leaves the ruined pieces
    /// as they are.
    /// </summary>
    private static void Ruin(List<GameObject> intact, List<GameObject> ruined)
    {
        if (intact.Count == 0 || intact[0] is null || !intact[0].activeSelf)
        {
            return;
        }
        for (var i = 0; i < intact.Count; i++)
        {
            intact[i]?.SetActive(false);
        }
        for (var i = 0; i < ruined.Count; i++)
        {
            ruined[i]?.SetActive(true);
        }
    }

    private void SetFills(float fill)
    {
        if (healthFill is not null)
        {
            healthFill.fillAmount = fill;
        }
        if (healthFill2 is not null)
        {
            healthFill2.fillAmount = fill;
        }
    }

    /// <summary>
    /// Looked up at each use and checked to still exist, so a destroyed monster gives null and
    /// callers skip their monster step.
    /// </summary>
    private MonsterController? LastMonster =>
        gameManager?.monsterBuilder?.Monster is { } monster && GameObject.Exists(monster)
            ? monster.GetComponent<MonsterController>()
            : null;

    private CameraFollow? MonsterCameraFollow =>
        gameManager?.monsterBuilder?.cameraMonster?.GetComponent<CameraFollow>();
}
