/*
 * Plays effects by handing a clip to an idle source from a pool, and switches the music object on
 * and off. Start gathers the pool from the direct children of _sfxPlayersParent, and the play
 * methods all go through PlayShound, which drops the request when the switches are off or the pool
 * is empty.
 */
namespace Abductory.Game;

/// <summary>The scene's effect player: three sounds through a fixed pool of sources, and the music object.</summary>
public class SFX : Component
{
    public GameObject music = null!;
    public Transform _sfxPlayersParent = null!;
    public AudioClip conveyer = null!;
    public AudioClip reward = null!;
    public AudioClip monsterAttack = null!;
    public List<AudioSource> _AudioSources = new();
    public AudioController audioController = null!;

    protected override void Start()
    {
        if (_sfxPlayersParent is null)
        {
            return;
        }
        for (var i = 0; i < _sfxPlayersParent.childCount; i++)
        {
            var source = _sfxPlayersParent.GetChild(i).gameObject.GetComponent<AudioSource>();
            if (source is not null)
            {
                _AudioSources.Add(source);
            }
        }
    }

    public void PlayConveyer() => PlayShound(conveyer);

    public void PlayMonsterAttak() => PlayShound(monsterAttack);

    public void PlayReward() => PlayShound(reward);

    public void Music(bool state)
    {
        if (music is null)
        {
            Log.Error("music object is null!");
            return;
        }
        music.SetActive(state);
    }

    private void PlayShound(AudioClip clip)
    {
        // Effects play unless the switches say they are off.
        if (audioController is { IsShound: false })
        {
            return;
        }
        // A scene without sources simply has no effects.
        if (_AudioSources.Count == 0)
        {
            return;
        }
        // The first source is the fallback: when the loop finds none idle, its clip is replaced
        // and the newest sound takes over from the one it was playing. With sources 0 and 1 busy
        // and 2 idle, the loop stops at 2.
        var source = _AudioSources[0];
        for (var i = 0; i < _AudioSources.Count; i++)
        {
            if (!_AudioSources[i].isPlaying)
            {
                source = _AudioSources[i];
                break;
            }
        }
        source.clip = clip;
        source.Play();
    }
}
