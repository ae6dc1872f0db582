using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Frontend;
using Ringside.Game.Match;
using Ringside.Game.Presentation;

namespace Ringside.Game.Scenes;

/// <summary>The sound of a fight scene: the house in the four stands round the ring, the announcer over the speakers and the music, each following the director's moments.</summary>
public static class FightSound
{
    /// <summary>How far out the stands' sound comes from, beyond the barrier, and how high.</summary>
    const float StandDistance = Arena.BarrierHalf + 1.5f, StandHeight = 1.6f;

    /// <summary>How much of the house's sound is placed at its stand: the rest fills the hall, as a crowd all round does.</summary>
    const float Spread = 0.6f;

    /// <summary>The house's murmur in the smallest hall (one row) and how much each further row adds.</summary>
    const float SmallHouse = 0.3f, PerRow = 0.1f;

    // Levels of the calls and the stings, which sound the same everywhere: clear over the fight, with room left for a blow.
    const float CallVolume = 0.75f, StingVolume = 0.55f;

    /// <summary>
    /// The crowd, the announcer and the music; <paramref name="crowdRows"/> sizes the house, and a scene with a walk-in
    /// (<paramref name="entrance"/>) plays <paramref name="theme"/> under it.
    /// </summary>
    public static void Build(Scene scene, FKManage director, int crowdRows, EntranceAnimation? entrance = null, AudioClip? theme = null)
    {
        var sounds = GameSounds.For(scene.World.Cache);
        Crowd(scene, director, crowdRows, sounds.Crowd);
        Announcer(scene, director, sounds.Calls);
        Music(scene, director, entrance, theme, sounds.Music);
    }

    static void Crowd(Scene scene, FKManage director, int crowdRows, CrowdSounds sounds)
    {
        var root = scene.CreateObject("Crowd Noise");
        var noise = root.AddComponent<CrowdNoise>();
        noise.director = director;
        noise.BedVolume = SmallHouse + PerRow * (crowdRows - 1);
        (noise.Gasp, noise.Cheer, noise.Roar, noise.Boo, noise.Applause) = (sounds.Gasp, sounds.Cheer, sounds.Roar, sounds.Boo, sounds.Applause);
        ReadOnlySpan<(string Name, Vector3 Toward)> stands = [("North Stand", Vector3.UnitZ), ("East Stand", Vector3.UnitX), ("South Stand", -Vector3.UnitZ), ("West Stand", -Vector3.UnitX)];
        noise.beds = new AudioSource[stands.Length];
        noise.stands = new AudioSource[stands.Length];
        for (int i = 0; i < stands.Length; i++)
        {
            var stand = scene.CreateObject(stands[i].Name, root);
            stand.Transform.Position = stands[i].Toward * StandDistance + Vector3.UnitY * StandHeight;
            // Neighbouring stands murmur with different voices, so the house sounds wide rather than from one place.
            var bed = noise.beds[i] = Source(stand, AudioBus.Crowd, Spread);
            bed.Clip = sounds.Beds[i % sounds.Beds.Length];
            bed.Loop = true;
            bed.Volume = noise.BedVolume;
            bed.PlayOnAwake = true;
            noise.stands[i] = Source(stand, AudioBus.Crowd, Spread);
        }
    }

    static void Announcer(Scene scene, FKManage director, AnnouncerCalls calls)
    {
        var speakers = scene.CreateObject("Announcer");
        var announcer = speakers.AddComponent<Announcer>();
        announcer.director = director;
        announcer.speakers = Source(speakers, AudioBus.Voice, spatial: 0f);
        announcer.speakers.Volume = CallVolume;
        announcer.RoundCalls = [.. calls.Rounds];
        (announcer.FightCall, announcer.KnockOutCall, announcer.TimeCall, announcer.WinCall, announcer.LoseCall) =
            (calls.Fight, calls.KnockOut, calls.Time, calls.YouWin, calls.YouLose);
    }

    static void Music(Scene scene, FKManage director, EntranceAnimation? entrance, AudioClip? theme, MusicSounds sounds)
    {
        var music = scene.CreateObject("Music");
        var player = music.AddComponent<MusicMan>();
        player.audiosource = Source(music, AudioBus.Music, spatial: 0f);
        // The fight's music takes it up once every start-up has run.
        player.clips = [sounds.FightLoop];
        player.Enabled = false;
        var fight = music.AddComponent<FightMusic>();
        fight.director = director;
        fight.player = player;
        fight.stings = Source(scene.CreateObject("Stings", music), AudioBus.Music, spatial: 0f);
        fight.stings.Volume = StingVolume;
        fight.entrance = entrance;
        fight.EntranceTheme = entrance is null || theme is null ? [] : [theme];
        fight.FightLoop = [sounds.FightLoop];
        (fight.KnockOutSting, fight.WinSting, fight.LoseSting) = (sounds.KnockOutSting, sounds.WinSting, sounds.LoseSting);
    }

    static AudioSource Source(GameObject owner, AudioBus bus, float spatial)
    {
        var source = owner.AddComponent<AudioSource>();
        source.Bus = bus;
        source.SpatialBlend = spatial;
        source.PlayOnAwake = false;
        return source;
    }
}
