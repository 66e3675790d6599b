/*
 * Keeps the music and sound switches in step between preferences, the HUD's on/off objects and,
 * for music, the sfx player. Start loads both, draws them, passes the music state on and then
 * listens for clicks. A click flips a property, whose setter stores the choice at once, and
 * redraws the buttons.
 */
using Abductory.Engine.Core;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Flow;

namespace Abductory.Game.Presentation;

/// <summary>The player's music and sound-effect switches: kept in preferences, shown on two HUD buttons.</summary>
public class AudioController : Component
{
    public required Button soundButton;
    public required Button musicButton;
    public required GameObject musicOn;
    public required GameObject musicOff;
    public required GameObject soundOn;
    public required GameObject soundOff;
    public bool isMusic;
    public bool isSound;
    /// <summary>
    /// While false, isMusic and isSound may not hold the stored choices, so read through the
    /// properties, which load first.
    /// </summary>
    public bool isSaveInitialized;
    public required SoundEffects sfx;

    public bool IsMusic
    {
        get
        {
            EnsureLoaded();
            return isMusic;
        }
        private set
        {
            isMusic = value;
            // Stored inverted: a missing key means on.
            PlayerPrefs.SetInt(PrefKeys.MusicGame, value ? 0 : 1);
        }
    }

    public bool IsSound
    {
        get
        {
            EnsureLoaded();
            return isSound;
        }
        private set
        {
            isSound = value;
            PlayerPrefs.SetInt(PrefKeys.SoundGame, value ? 0 : 1);
        }
    }

    protected override void Start()
    {
        // Reading again after an earlier getter has loaded loses nothing, as the setters write
        // straight to preferences.
        InitializeSave();
        UpdateView();
        sfx.Music(isMusic);
        musicButton.onClick.AddListener(Music);
        soundButton.onClick.AddListener(Sound);
    }

    public void Music()
    {
        // The getter runs first and loads both switches, so UpdateView also has the stored sound
        // choice.
        IsMusic = !IsMusic;
        UpdateView();
        sfx.Music(isMusic);
    }

    public void Sound()
    {
        // Sources already silenced by SoundObjects stay as they are until the next scene.
        IsSound = !IsSound;
        UpdateView();
    }

    private void EnsureLoaded()
    {
        if (!isSaveInitialized)
        {
            InitializeSave();
        }
    }

    private void InitializeSave()
    {
        // Must mirror the setters: 0 gives true, 1 gives false.
        isMusic = PlayerPrefs.GetInt(PrefKeys.MusicGame) == 0;
        isSound = PlayerPrefs.GetInt(PrefKeys.SoundGame) == 0;
        isSaveInitialized = true;
    }

    private void UpdateView()
    {
        musicOn.SetActive(isMusic);
        musicOff.SetActive(!isMusic);
        soundOn.SetActive(isSound);
        soundOff.SetActive(!isSound);
    }
}
