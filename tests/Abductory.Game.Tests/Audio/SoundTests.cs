/*
 * Checks which pooled source an effect takes, how the stored switches for effects and music act at
 * level load and on a button press, which game actions are heard, and whether the generated clips
 * stay in range and loop smoothly. The switches are stored inverted: 1 under soundGame or
 * musicGame means off, while 0 or a missing key means on. A test that needs a stored choice
 * therefore writes it before opening the level. Most tests open a level first and then inspect the
 * clip and playing state of the pool's sources.
 */
using Abductory.Engine.Audio;
using Abductory.Engine.Core;
using Abductory.Engine.Hosting;
using Abductory.Engine.Storage;
using Abductory.Engine.UI;
using Abductory.Game.Presentation;
using Abductory.Game.Production;
using Abductory.Game.Scenes;
using Abductory.Game.Tests.Battle;
using Abductory.Game.Tests.Flow;
using Abductory.Game.Tests.Production;

namespace Abductory.Game.Tests.Audio;

public sealed class SoundTests
{
    /// <summary>
    /// Looked up on each access, so it needs an open scene holding the component and follows
    /// whichever scene is current.
    /// </summary>
    private static SoundEffects Sfx => SceneKit.The<SoundEffects>();

    private static List<AudioSource> Pool => Sfx.audioSources;

    /// <summary>
    /// Marks the first sources as busy by playing the music clip on them directly, bypassing
    /// SoundEffects. The clip also serves as a marker: a source still holding it was not taken by
    /// an effect.
    /// </summary>
    private static void Occupy(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Pool[i].clip = GameSounds.Music;
            Pool[i].Play();
        }
    }

    [Fact]
    public void An_effect_takes_the_first_free_source_and_with_none_free_cuts_off_the_first()
    {
        using var host = HeadlessHost.Start(seed: 501);
        ProductionKit.OpenLevel(host);
        Assert.Equal(LevelSound.PoolSize, Pool.Count);

        // Sources 0 and 1 are busy, so the reward must land on index 2, leaving 0 untouched and 3
        // without a clip.
        Occupy(2);
        Sfx.PlayReward();
        Assert.Same(GameSounds.Reward, Pool[2].clip);
        Assert.True(Pool[2].isPlaying);
        Assert.Same(GameSounds.Music, Pool[0].clip);
        Assert.Null(Pool[3].clip);

        host.Step();
        // Four fills the whole pool, replacing the reward on index 2 as well.
        Occupy(4);
        // Playback has to move past zero first, otherwise the later check for time 0 could not
        // tell a restart from a source that never advanced.
        host.Step(30);
        Sfx.PlayMonsterAttack();
        Assert.Same(GameSounds.MonsterAttack, Pool[0].clip);
        Assert.True(Pool[0].isPlaying);
        Assert.Equal(0f, Pool[0].time);
        for (var i = 1; i < Pool.Count; i++)
        {
            Assert.Same(GameSounds.Music, Pool[i].clip);
        }
    }

    [Fact]
    public void An_empty_pool_plays_nothing_and_a_scene_without_switches_plays_every_effect()
    {
        using var host = HeadlessHost.Start(seed: 502);
        var empty = GameObject.Create("EmptySfx");
        // The players' parent has no children, so the component ends up with an empty source list.
        var silent = empty.AddComponent(new SoundEffects
        {
            sfxPlayersParent = GameObject.Create("NoPlayers", empty.transform).transform,
            conveyorDrop = GameSounds.ConveyorDrop,
            reward = GameSounds.Reward,
            monsterAttack = GameSounds.MonsterAttack,
        });
        // The step lets the new component start up before its effects are called.
        host.Step();
        silent.PlayConveyorDrop();
        silent.PlayReward();
        host.Step();
        Assert.Empty(silent.audioSources);
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.Empty(host.LogCapture.Lines);

        // A pool without any AudioController in the scene: effects are on.
        var full = GameObject.Create("Sfx");
        var players = GameObject.Create("Players", full.transform);
        var only = GameObject.Create("Player0", players.transform).AddComponent<AudioSource>();
        var sfx = full.AddComponent(new SoundEffects
        {
            sfxPlayersParent = players.transform,
            conveyorDrop = GameSounds.ConveyorDrop,
            reward = GameSounds.Reward,
            monsterAttack = GameSounds.MonsterAttack,
        });
        host.Step();
        // Confirms the precondition: no controller exists here that could answer whether effects
        // are on.
        Assert.Null(SceneKit.Find<AudioController>());
        sfx.PlayConveyorDrop();
        Assert.True(only.isPlaying);
        Assert.Same(GameSounds.ConveyorDrop, only.clip);
    }

    [Fact]
    public void With_effects_off_nothing_plays_the_icons_say_off_and_own_sources_start_disabled()
    {
        using var host = HeadlessHost.Start(seed: 503);
        // Must be stored before the level opens, because the sources are enabled or disabled as
        // the level starts.
        PlayerPrefs.SetInt("soundGame", 1);
        var level = ProductionKit.OpenLevel(host);
        var audio = SceneKit.The<AudioController>();
        Assert.False(audio.IsSound);
        Assert.True(audio.soundOff.activeSelf);
        Assert.False(audio.soundOn.activeSelf);
        // Music has its own key, so switching effects off leaves it on.
        Assert.True(audio.IsMusic);

        // Two humans cover the two drops in this test, one while effects are off and one after
        // they are switched on.
        ProductionKit.GiveHumans(level.carrier, 2);
        level.carrier.DropHumanRigToConveyor(level.conveyor1);
        Sfx.PlayReward();
        Assert.All(Pool, s => Assert.False(s.isPlaying));

        var hum = level.conveyor1.GetComponent<AudioSource>()!;
        var beam = level.carrier.PickUpGun.GetComponent<AudioSource>()!;
        Assert.False(hum.enabled);
        Assert.False(hum.isPlaying);
        Assert.False(beam.enabled);

        // Switching effects back on lets effects play at once; the silenced sources wait for the next scene.
        Assert.True(UISystem.PressButton("SoundButton"));
        Assert.Equal(0, PlayerPrefs.GetInt("soundGame"));
        Assert.True(audio.soundOn.activeSelf);
        Assert.False(audio.soundOff.activeSelf);
        level.carrier.DropHumanRigToConveyor(level.conveyor1);
        Assert.Contains(Pool, s => s.isPlaying && s.clip == GameSounds.ConveyorDrop);
        Assert.False(hum.enabled);
    }

    [Fact]
    public void With_effects_on_the_hums_sound_and_the_beam_sounds_while_it_shows()
    {
        using var host = HeadlessHost.Start(seed: 504);
        var level = ProductionKit.OpenLevel(host);
        var hum = level.conveyor2.GetComponent<AudioSource>()!;
        Assert.True(hum.enabled);
        Assert.True(hum.isPlaying);
        var beam = level.carrier.PickUpGun.GetComponent<AudioSource>()!;
        Assert.True(beam.enabled);
        // Compared with the gun's actual visibility rather than a fixed value, so the rule is
        // checked whether the beam starts shown or hidden.
        Assert.Equal(level.carrier.PickUpGun.activeInHierarchy, beam.isPlaying);
    }

    [Fact]
    public void Music_starts_on_without_a_stored_key_and_two_presses_come_back_to_it()
    {
        using var host = HeadlessHost.Start(seed: 505);
        ProductionKit.OpenLevel(host);
        var audio = SceneKit.The<AudioController>();
        var music = Sfx.music!;
        // Guards the premise: with a key already stored, the checks below would not show the
        // default.
        Assert.False(PlayerPrefs.HasKey("musicGame"));
        Assert.True(audio.IsMusic);
        Assert.True(music.activeSelf);
        Assert.True(music.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(audio.musicOn.activeSelf);

        Assert.True(UISystem.PressButton("MusicButton"));
        Assert.Equal(1, PlayerPrefs.GetInt("musicGame"));
        // Switching music off deactivates the whole object rather than only stopping its source,
        // so switching it on again has to restart playback too.
        Assert.False(music.activeSelf);
        Assert.True(audio.musicOff.activeSelf);
        Assert.False(audio.musicOn.activeSelf);

        Assert.True(UISystem.PressButton("MusicButton"));
        Assert.Equal(0, PlayerPrefs.GetInt("musicGame"));
        Assert.True(music.activeSelf);
        Assert.True(music.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(audio.musicOn.activeSelf);
        Assert.False(audio.musicOff.activeSelf);
    }

    [Fact]
    public void Stored_music_off_keeps_the_tune_silent_from_the_start()
    {
        using var host = HeadlessHost.Start(seed: 506);
        PlayerPrefs.SetInt("musicGame", 1);
        ProductionKit.OpenLevel(host);
        Assert.False(Sfx.music!.activeSelf);
        Assert.True(SceneKit.The<AudioController>().musicOff.activeSelf);
        // The effects switch is unaffected by the stored music choice.
        Assert.True(SceneKit.The<AudioController>().IsSound);
    }

    [Fact]
    public void A_missing_music_object_is_logged_and_changes_nothing_else()
    {
        using var host = HeadlessHost.Start(seed: 507);
        ProductionKit.OpenLevel(host);
        var music = Sfx.music!;
        // Only the reference is cleared; the object stays in the scene, and the local variable
        // still reaches it.
        Sfx.music = null;
        SceneKit.The<AudioController>().Music();
        Assert.Contains((LogLevel.Error, "music object is null!"), host.LogCapture.Lines);
        Assert.True(music.activeSelf);
        // The stored switch still moves to off, even though the object could not be reached and
        // stays active.
        Assert.Equal(1, PlayerPrefs.GetInt("musicGame"));
    }

    [Fact]
    public void Drops_at_conveyors_and_the_builder_sound_and_a_part_not_held_does_not()
    {
        using var host = HeadlessHost.Start(seed: 508);
        var level = ProductionKit.OpenLevel(host);
        var builder = level.manager.monsterBuilder!;

        // No head is held, so nothing is delivered. This comes first because the check needs the
        // entire pool to be idle.
        level.carrier.DropPart(ItemKind.Head, builder, builder.transform.position);
        Assert.DoesNotContain(Pool, s => s.isPlaying);

        ProductionKit.GiveCargo(level.carrier, ItemKind.BaggedHuman, 1);
        level.carrier.DropInBagToConveyor(level.conveyor2);
        Assert.Same(GameSounds.ConveyorDrop, Pool[0].clip);
        Assert.True(Pool[0].isPlaying);

        // No frame passes after the first drop, so source 0 is still busy and this drop's sound
        // goes to source 1.
        ProductionKit.GiveCargo(level.carrier, ItemKind.BodyPart, 1);
        level.carrier.DropPart(ItemKind.BodyPart, builder, builder.transform.position);
        Assert.Same(GameSounds.ConveyorDrop, Pool[1].clip);
        Assert.True(Pool[1].isPlaying);
    }

    [Fact]
    public void A_tapped_blow_sounds_and_the_blows_without_the_view_do_not()
    {
        using var host = HeadlessHost.Start(seed: 509);
        BattleKit.Start(host);
        var monster = BattleKit.CompleteMonster();
        Assert.True(BattleKit.Manager.isCameraToMonster);
        Assert.True(FlowKit.RunUntil(host, () => monster.isAttacking, 60f));
        // The monster is attacking but no tap has been made. The next check looks at clips alone,
        // so it would also catch a blow sound that had already ended.
        FlowKit.Step(host, 120);
        Assert.DoesNotContain(Pool, s => s.clip == GameSounds.MonsterAttack);

        BattleKit.Tap(host);
        Assert.Contains(Pool, s => s.isPlaying && s.clip == GameSounds.MonsterAttack);

        // Back to the carrier's view the monster strikes on its own, silently.
        FlowKit.Step(host, 60);
        // Works as a toggle here: the view was on the monster, so this call takes it away.
        BattleKit.Manager.SetCameraToMonster();
        Assert.False(BattleKit.Manager.isCameraToMonster);
        // The base must lose health during the wait, which proves that blows really landed while
        // no sound was heard.
        var before = BattleKit.Base.Health;
        FlowKit.Step(host, 600);
        Assert.True(BattleKit.Base.Health < before);
        // The source used for the tap may still hold the attack clip, so here it must also be
        // playing to count.
        Assert.DoesNotContain(Pool, s => s.isPlaying && s.clip == GameSounds.MonsterAttack);
    }

    [Fact]
    public void The_made_sounds_never_clip_and_the_loops_have_no_seam()
    {
        AudioClip[] clips =
        {
            GameSounds.ConveyorDrop, GameSounds.Reward, GameSounds.MonsterAttack, GameSounds.Music, GameSounds.ConveyorHum,
            GameSounds.Beam,
        };
        foreach (var clip in clips)
        {
            var peak = 0f;
            foreach (var v in clip.samples)
            {
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            // The floor of 0.05 rejects a clip that is practically silent, and 1 is full scale,
            // beyond which samples would clip.
            Assert.InRange(peak, 0.05f, 1f);
        }
        Assert.Equal(GameSounds.MusicSeconds, GameSounds.Music.length, 2);
        // The loops meet themselves: the jump from the last sample to the first is no bigger than a step inside.
        foreach (var loop in new[] { GameSounds.ConveyorHum, GameSounds.Beam, GameSounds.Music })
        {
            var data = loop.samples;
            // The largest jump between neighbouring samples sets the limit for the wrap. If it is
            // 0.08, a jump of 0.05 from last sample to first passes, while 0.2 would be heard as a
            // click and fails.
            var steepest = 0f;
            for (var i = 1; i < data.Length; i++)
            {
                steepest = MathF.Max(steepest, MathF.Abs(data[i] - data[i - 1]));
            }
            Assert.True(MathF.Abs(data[0] - data[^1]) <= steepest, loop.name);
        }
    }
}
