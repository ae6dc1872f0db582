using System.Collections.Frozen;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// Where the game's sounds come from as the sets ask for them by name: made by their code, or taken from the clips a cache file kept.
/// A name stands for one sound only.
/// </summary>
internal sealed class SoundBank
{
    readonly IReadOnlyDictionary<string, AudioClip> kept;

    SoundBank(IReadOnlyDictionary<string, AudioClip> kept) => this.kept = kept;

    /// <summary>Every sound made by its code.</summary>
    public static SoundBank Making { get; } = new(FrozenDictionary<string, AudioClip>.Empty);

    /// <summary>Every sound taken from <paramref name="clips"/>, by name.</summary>
    public static SoundBank Of(IReadOnlyDictionary<string, AudioClip> clips) => new(clips);

    /// <summary>The sound <paramref name="name"/>, kept or made by <paramref name="make"/>.</summary>
    /// <exception cref="InvalidDataException">The kept clips lack it.</exception>
    public AudioClip Clip(string name, Func<AudioClip> make)
    {
        if (this == Making) return make();
        return kept.TryGetValue(name, out var clip) ? clip : throw new InvalidDataException($"no sound '{name}' is kept");
    }

    /// <summary>The synthesised sound <paramref name="name"/>: mono at the synthesiser's rate.</summary>
    public AudioClip Synthesised(string name, Func<float[]> samples) => Clip(name, () => new AudioClip(name, samples(), 1, Synth.Rate));
}
