/*
 * Turns the text typed into the panel's fields into changes on the running game. Start and Update
 * copy the game's values into the fields through FillFields. The setters go the other way: each
 * parses its field with ReadInt or ReadPositive, which log and return null on bad input, and only
 * then writes to the game manager or its carrier. Typed text has no effect until its setter is
 * called. The scene jump and the prompt toggle work from the drop-down caption and a stored
 * preference instead.
 */
using System.Globalization;
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;
using Abductory.Game.Presentation;
using Abductory.Game.Production;

namespace Abductory.Game.Admin;

/// <summary>
/// The developer's panel (only in a --debug run; F1 shows and hides it): money, the carrier's capacity, speed
/// and beam radius, a monster built at once, a jump to any level scene, and the prompt toggle. Numbers that
/// would break the game are refused like text that is no number: nothing changes and a line is logged.
/// </summary>
public class AdminPanel : Component
{
    /// <summary>
    /// Written to the manager's CurrentLevel by LoadScene before the save and the scene change.
    /// </summary>
    public const int JumpLevel = 111;
    public const int MaxCapacity = 1000;
    public const float MaxSpeedOrRadius = 100f;

    /// <summary>
    /// Order matters: position plus one is the scene index that LoadScene loads, so "WhiteHouse" at
    /// 2 loads scene 3. The names must equal the drop-down captions exactly, case included.
    /// </summary>
    private static readonly string[] SceneNames = { "Pentagon", "Capitol", "WhiteHouse", "Egypt" };

    public required GameManager gameManager;
    public required SaveFile jsonReader;
    public required UIController hud;
    public required InputField moneyField;
    public required InputField capacityControl;
    public required InputField speedField;
    public required InputField beamRadiusField;
    public required InputField monsterField;
    public required Dropdown levelDropdown;
    public required GameObject hideBtn;
    public required GameObject showBtn;

    /// <summary>What F1 shows and hides.</summary>
    public required GameObject panel;

    protected override void Start()
    {
        FillFields();
        var hidden = PlayerPrefs.GetInt(PrefKeys.HideText) != 0;
        hideBtn?.SetActive(!hidden);
        showBtn?.SetActive(hidden);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F1) || panel is null)
        {
            return;
        }
        var show = !panel.activeSelf;
        if (show)
        {
            // The game has moved on since the start; show what holds now.
            FillFields();
        }
        panel.SetActive(show);
    }

    public void SetMoney()
    {
        if (ReadInt(moneyField, "money", 0, int.MaxValue) is { } money)
        {
            gameManager?.SetMoney(money);
        }
    }

    public void SetCapacity()
    {
        // The field is read first, so bad text is logged even when there is no carrier; a good
        // number without a carrier is dropped silently.
        if (ReadInt(capacityControl, "capacity", 1, MaxCapacity) is { } capacity && Carrier is { } carrier)
        {
            carrier.maxPickUpCount = capacity;
        }
    }

    public void SetSpeed()
    {
        if (ReadPositive(speedField, "speed") is { } speed && Carrier is { } carrier)
        {
            // Stored before the call below, so that SetSpeed runs with the new value in place.
            carrier.movementSpeed = speed;
            carrier.SetSpeed(false);
        }
    }

    public void SetGunRadius()
    {
        if (ReadPositive(beamRadiusField, "beam radius") is { } radius && Carrier is { } carrier)
        {
            // The carrier keeps the new maximum even when it has no gun to pass it to.
            carrier.maxGunRadius = radius;
            carrier.gun?.SetRadius(carrier.maxGunRadius);
        }
    }

    public void BuildMonster()
    {
        // The builder refuses a design it does not have.
        if (ReadInt(monsterField, "monster", int.MinValue, int.MaxValue) is { } monster)
        {
            gameManager?.monsterBuilder?.BuildMonsterAdmin(monster);
        }
    }

    public void LoadScene()
    {
        var caption = levelDropdown?.captionText ?? "";
        var index = Array.IndexOf(SceneNames, caption);
        // An unknown caption leaves before the level is changed or saved.
        if (index < 0)
        {
            return;
        }
        var manager = gameManager;
        if (manager is not null)
        {
            // Set ahead of SaveLevelChange and the load, so both run with the jump level in place.
            // Without a manager the save and the load still go ahead.
            manager.CurrentLevel = JumpLevel;
        }
        jsonReader?.SaveLevelChange();
        SceneManager.LoadScene(index + 1);
    }

    public void HideShowText()
    {
        // The state before this press, so the buttons are set opposite to Start. With 0 stored,
        // the hide button goes off, the show button comes on, 1 is stored and the HUD flag becomes
        // true.
        var hidden = PlayerPrefs.GetInt(PrefKeys.HideText) != 0;
        hideBtn?.SetActive(hidden);
        showBtn?.SetActive(!hidden);
        PlayerPrefs.SetInt(PrefKeys.HideText, hidden ? 0 : 1);
        if (hud is not null)
        {
            hud.isCreoHideTutorText = !hidden;
        }
    }

    private PlayerController? Carrier => gameManager?.carrier;

    private void FillFields()
    {
        var manager = gameManager;
        if (manager is null)
        {
            return;
        }
        Fill(moneyField, manager.playerMoney.ToString(CultureInfo.InvariantCulture));
        var carrier = manager.carrier;
        if (carrier is not null)
        {
            Fill(capacityControl, carrier.maxPickUpCount.ToString(CultureInfo.InvariantCulture));
            // Decimals are written in the culture ReadPositive tries first, so an untouched field
            // reads back as the same kind of number; whole numbers are invariant on both sides.
            Fill(speedField, carrier.movementSpeed.ToString(CultureInfo.CurrentCulture));
            Fill(beamRadiusField, carrier.maxGunRadius.ToString(CultureInfo.CurrentCulture));
        }
        if (manager.monsterBuilder is not null)
        {
            Fill(monsterField, manager.monsterBuilder.MonsterID.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void Fill(InputField? field, string text)
    {
        if (field is not null)
        {
            field.text = text;
        }
    }

    /// <summary>
    /// Null means refused, which keeps 0 usable as a value: money accepts it. Both bounds are
    /// inclusive. Empty text and numbers too large for an int, such as 3000000000, fail the parse
    /// and are logged as not whole.
    /// </summary>
    private static int? ReadInt(InputField? field, string what, int min, int max)
    {
        var text = field?.text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Warning($"Admin: {what} '{text}' is not a whole number; nothing changed.");
            return null;
        }
        if (value < min || value > max)
        {
            Log.Warning($"Admin: {what} {value} refused: it must be from {min} to {max}; nothing changed.");
            return null;
        }
        return value;
    }

    // Decimals in the device's number format; the invariant one is taken as well, since typing a point is common.
    private static float? ReadPositive(InputField? field, string what)
    {
        var text = field?.text ?? "";
        // The Float style allows no thousands separators. Where the comma is the decimal mark,
        // "1,5" passes the first parse, while "1.5" fails it and is read as 1.5 by the second.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var value)
            && !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            Log.Warning($"Admin: {what} '{text}' is not a number; nothing changed.");
            return null;
        }
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // refused too; infinity fails the upper bound.
        if (!(value > 0f) || value > MaxSpeedOrRadius)
        {
            Log.Warning($"Admin: {what} {value.ToString(CultureInfo.InvariantCulture)} refused: it must be above 0 and at most "
                + $"{MaxSpeedOrRadius.ToString(CultureInfo.InvariantCulture)}; nothing changed.");
            return null;
        }
        return value;
    }
}
