namespace Abductory.Game;

/// <summary>The player's music and sound-effect switches: kept in preferences, shown on two HUD buttons.</summary>
public class AudioController : Component
{
    public Button soundButton = null!;
    public Button musicButton = null!;
    public GameObject musicOn = null!;
    public GameObject musicOff = null!;
    public GameObject soundOn = null!;
    public GameObject soundOff = null!;
    public bool isMusic;
    public bool isShound;
    public bool isSaveInitialized;
    public SFX sfx = null!;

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

    public bool IsShound
    {
        get
        {
            EnsureLoaded();
            return isShound;
        }
        private set
        {
            isShound = value;
            PlayerPrefs.SetInt(PrefKeys.SoundGame, value ? 0 : 1);
        }
    }

    protected override void Start()
    {
        InitializeSave();
        UpdateView();
        sfx?.Music(isMusic);
        musicButton?.onClick.AddListener(Music);
        soundButton?.onClick.AddListener(Sound);
    }

    public void Music()
    {
        IsMusic = !IsMusic;
        UpdateView();
        sfx?.Music(isMusic);
    }

    public void Sound()
    {
        // Sources already silenced by ShoundObjectContoller stay as they are until the next scene.
        IsShound = !IsShound;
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
        isMusic = PlayerPrefs.GetInt(PrefKeys.MusicGame) == 0;
        isShound = PlayerPrefs.GetInt(PrefKeys.SoundGame) == 0;
        isSaveInitialized = true;
    }

    private void UpdateView()
    {
        musicOn?.SetActive(isMusic);
        musicOff?.SetActive(!isMusic);
        soundOn?.SetActive(isShound);
        soundOff?.SetActive(!isShound);
    }
}
