using Abductory.Engine.Audio;
using Abductory.Engine.Core;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;
using Abductory.Game.Production;

namespace Abductory.Game.Scenes;

/// <summary>
/// The level's sound: the effect player with its pool and music object, the switches on the HUD, and the
/// sources that conveyors and the beam carry themselves. Built after production, whose objects it sounds.
/// </summary>
internal static class LevelSound
{
    public const int PoolSize = 4;
    public const float MusicVolume = 0.35f;
    public const float EffectVolume = 0.8f;
    public const float HumVolume = 0.05f;
    public const float BeamVolume = 0.12f;

    private static readonly Color ToggleColor = Color.FromHex("#4A5BD4");

    public static void Build(LevelContext ctx)
    {
        var root = GameObject.Create("SFX");
        var music = GameObject.Create("Music", root.transform);
        var pool = GameObject.Create("SfxPlayers", root.transform);
        for (var i = 0; i < PoolSize; i++)
        {
            GameObject.Create("SfxPlayer" + i, pool.transform);
        }
        var sfx = root.AddComponent(new SoundEffects
        {
            music = music,
            sfxPlayersParent = pool.transform,
            conveyorDrop = GameSounds.ConveyorDrop,
            reward = GameSounds.Reward,
            monsterAttack = GameSounds.MonsterAttack,
        });
        ctx.gameManager.soundEffects = sfx;

        var tune = music.AddComponent<AudioSource>();
        tune.clip = GameSounds.Music;
        tune.loop = true;
        tune.isMusic = true;
        tune.playOnAwake = true;
        tune.volume = MusicVolume;
        // The sound switches turn it on at their start.
        music.SetActive(false);

        for (var i = 0; i < PoolSize; i++)
        {
            pool.transform.GetChild(i).gameObject.AddComponent<AudioSource>().volume = EffectVolume;
        }

        var switches = BuildSwitches(ctx.hudCanvas, sfx);
        sfx.audioController = switches;

        // Slightly different pitches keep three hums from beating into one drone.
        Hum(ctx.conveyor1.gameObject, 1f, switches);
        Hum(ctx.conveyor2.gameObject, 1.06f, switches);
        Hum(ctx.conveyor3.gameObject, 0.94f, switches);
        BeamSound(ctx.carrier, switches);
    }

    private static AudioController BuildSwitches(Canvas canvas, SoundEffects sfx)
    {
        var holder = GameObject.Create("AudioController");
        var musicButton = Switch(canvas, "MusicButton", -180f, "music", out var musicOn, out var musicOff);
        var soundButton = Switch(canvas, "SoundButton", -40f, "sound", out var soundOn, out var soundOff);
        return holder.AddComponent(new AudioController
        {
            musicButton = musicButton,
            musicOn = musicOn,
            musicOff = musicOff,
            soundButton = soundButton,
            soundOn = soundOn,
            soundOff = soundOff,
            sfx = sfx,
        });
    }

    private static Button Switch(Canvas canvas, string name, float x, string icon, out GameObject on, out GameObject off)
    {
        var button = UIFactory.CreateButton(canvas, name, "", UIPlace.At(Anchor.TopRight, x, 30f, 120f, 120f), ToggleColor,
            40f, null, 60f);
        on = Icon(button, icon + "On", icon);
        off = Icon(button, icon + "Off", icon + "-off");
        off.SetActive(false);
        return button;
    }

    private static GameObject Icon(Button button, string name, string icon)
    {
        var image = UIFactory.CreateImage(button, char.ToUpperInvariant(name[0]) + name[1..], UIPlace.Centered(80f, 80f),
            Color.white, ImageShape.Icon);
        image.icon = icon;
        image.raycastTarget = false;
        return image.gameObject;
    }

    private static void Hum(GameObject conveyor, float pitch, AudioController switches)
    {
        var source = conveyor.AddComponent<AudioSource>();
        source.clip = GameSounds.ConveyorHum;
        source.loop = true;
        source.playOnAwake = true;
        source.volume = HumVolume;
        source.pitch = pitch;
        conveyor.AddComponent(new SoundObjects { audioSource = source, audioController = switches });
    }

    // The source rides on the beam's own object, so it sounds exactly while the beam shows; the switch sits on
    // the carrier, which is always active and so starts with the scene.
    private static void BeamSound(PlayerController carrier, AudioController switches)
    {
        var source = carrier.PickUpGun.AddComponent<AudioSource>();
        source.clip = GameSounds.Beam;
        source.loop = true;
        source.playOnAwake = true;
        source.volume = BeamVolume;
        carrier.gameObject.AddComponent(new SoundObjects { audioSource = source, audioController = switches });
    }
}
