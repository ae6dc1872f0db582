using System.Collections.Immutable;
using NAudio.Wave;
using Ringside.Engine;

namespace Ringside.Game.Content;

/// <summary>
/// The ring announcer's calls: recorded voice clips made by tools/announcer/make-calls.sh and embedded in the game, so
/// nothing speaks at run time. Immutable, shared by every world.
/// </summary>
public sealed class AnnouncerCalls
{
    AnnouncerCalls(SoundBank bank)
    {
        AudioClip Call(string name) => bank.Clip(name, () => Load(name));
        Rounds = [Call("round-one"), Call("round-two"), Call("round-three")];
        Fight = Call("fight");
        KnockOut = Call("knock-out");
        Time = Call("time");
        YouWin = Call("you-win");
        YouLose = Call("you-lose");
    }

    internal static AnnouncerCalls Make(SoundBank bank) => new(bank);

    /// <summary>"Round one", "Round two" and "Round three".</summary>
    public ImmutableArray<AudioClip> Rounds { get; }

    public AudioClip Fight { get; }
    public AudioClip KnockOut { get; }
    public AudioClip Time { get; }
    public AudioClip YouWin { get; }
    public AudioClip YouLose { get; }

    public IEnumerable<AudioClip> All => [.. Rounds, Fight, KnockOut, Time, YouWin, YouLose];

    /// <summary>The embedded clip calls/<paramref name="name"/>.wav as float samples.</summary>
    static AudioClip Load(string name)
    {
        string resource = $"calls/{name}.wav";
        using var stream = typeof(AnnouncerCalls).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The game was built without its announcer clip '{resource}'.");
        using var reader = new WaveFileReader(stream);
        var provider = reader.ToSampleProvider();
        var format = provider.WaveFormat;
        var samples = new float[reader.SampleCount * format.Channels];
        int read = provider.Read(samples, 0, samples.Length);
        return new AudioClip(name, samples.AsSpan(0, read), format.Channels, format.SampleRate);
    }
}
