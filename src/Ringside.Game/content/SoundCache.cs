using System.Runtime.InteropServices;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>The game's sounds kept between runs in the content cache: every clip in one file, keyed by the build of the code that makes them.</summary>
internal static class SoundCache
{
    /// <summary>Well above every sound, the nine walk-in themes among them (about 15 MB); a file claiming more is not read.</summary>
    internal const long MaxBytes = 64L << 20;

    internal static readonly string Key = $"sounds {ContentBuild.Id}";

    /// <summary>Every sound, read from <paramref name="cache"/> or made and kept there; with no cache, made.</summary>
    public static GameSounds Sounds(ContentCache? cache) =>
        cache == null ? new GameSounds(SoundBank.Making) : cache.GetOrMake("sounds", Key, MaxBytes, () => new GameSounds(SoundBank.Making), Write, Read);

    static void Write(BinaryWriter writer, GameSounds sounds)
    {
        // The walk-in themes are otherwise made as a level first asks; the file keeps them all, so they are made side by side.
        Parallel.For(1, MusicSounds.Levels + 1, level => sounds.Music.EntranceTheme(level));
        Write(writer, sounds.All.ToArray());
    }

    internal static void Write(BinaryWriter writer, IReadOnlyCollection<AudioClip> clips)
    {
        writer.Write(clips.Count);
        foreach (var clip in clips)
        {
            writer.Write(clip.Name);
            writer.Write(clip.Channels);
            writer.Write(clip.SampleRate);
            writer.WriteArray(clip.Samples.AsSpan());
        }
    }

    static GameSounds Read(BinaryReader reader)
    {
        int count = reader.ReadCount(1, 1000, "sounds");
        var clips = new Dictionary<string, AudioClip>(count);
        for (int i = 0; i < count; i++)
        {
            var name = reader.ReadString();
            int channels = reader.ReadCount(1, 8, $"channels of '{name}'");
            int rate = reader.ReadCount(8000, 192000, $"samples a second of '{name}'");
            if (!clips.TryAdd(name, new AudioClip(name, ImmutableCollectionsMarshal.AsImmutableArray(reader.ReadArray<float>()), channels, rate))) throw new InvalidDataException($"sound '{name}' is kept twice");
        }
        var sounds = new GameSounds(SoundBank.Of(clips));
        // Every sound is asked for here, the walk-in themes too: a file that lacks one, or keeps one nobody asks for, is made again now
        // rather than failing at a walk-in.
        int asked = sounds.All.Count();
        return asked == count ? sounds : throw new InvalidDataException($"{count} sounds are kept for the {asked} the game has");
    }
}
