using Abductory.Engine.Audio;
using Abductory.Engine.Core;

namespace Abductory.Game.Presentation;

/// <summary>The scene's effect player: three sounds through a fixed pool of sources, and the music object.</summary>
public class SoundEffects : Component
{
    public GameObject? music;
    public required Transform sfxPlayersParent;
    public required AudioClip conveyorDrop;
    public required AudioClip reward;
    public required AudioClip monsterAttack;
    public List<AudioSource> audioSources = new();

    /// <summary>The player's switches; a scene without them plays every effect.</summary>
    public AudioController? audioController;

    protected override void Start()
    {
        for (var i = 0; i < sfxPlayersParent.childCount; i++)
        {
            var source = sfxPlayersParent.GetChild(i).gameObject.GetComponent<AudioSource>();
            if (source is not null)
            {
                audioSources.Add(source);
            }
        }
    }

    public void PlayConveyorDrop() => PlaySound(conveyorDrop);

    public void PlayMonsterAttack() => PlaySound(monsterAttack);

    public void PlayReward() => PlaySound(reward);

    public void Music(bool state)
    {
        if (music is null)
        {
            Log.Error("music object is null!");
            return;
        }
        music.SetActive(state);
    }

    private void PlaySound(AudioClip clip)
    {
        // Effects play unless the switches say they are off.
        if (audioController is { IsSound: false })
        {
            return;
        }
        // A scene without sources simply has no effects.
        if (audioSources.Count == 0)
        {
            return;
        }
        var source = audioSources[0];
        for (var i = 0; i < audioSources.Count; i++)
        {
            if (!audioSources[i].isPlaying)
            {
                source = audioSources[i];
                break;
            }
        }
        source.clip = clip;
        source.Play();
    }
}
