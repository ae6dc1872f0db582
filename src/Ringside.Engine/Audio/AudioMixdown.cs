namespace Ringside.Engine;

/// <summary>
/// The mix the listener hears, rendered in software from the calls an output is given: every voice at its gain and pan
/// (<see cref="VoiceMix"/>), its pitch and loop, summed into stereo at a fixed rate and passed through the same limiter
/// as the desktop's device. Headless runs measure and keep it; it follows the world's real time, so it is the same on every run.
/// </summary>
/// <remarks>
/// The calls of a frame all happen at the frame's time; they are held until the next listener update, which first renders
/// the mix up to its own time with the voices as they were, then applies them in order.
/// </remarks>
public sealed class AudioMixdown
{
    enum Change { Play, Update, Pause, Resume, Stop }

    readonly record struct Call(Change Change, int Voice, AudioVoiceSettings Settings);

    sealed class Voice(int id, AudioVoiceSettings settings)
    {
        public readonly int Id = id;
        public AudioVoiceSettings Settings = settings;
        public double Position;
        public bool Paused;
        public bool Ended;
        public float Left, Right;
    }

    readonly List<Voice> voices = new();
    readonly List<Call> calls = new();
    readonly List<float> peaksBeforeLimiter = new();
    readonly PeakLimiter limiter;
    AudioListenerState listener = new(default, System.Numerics.Quaternion.Identity, 1f);
    float[] samples = new float[1 << 16];
    long frames;
    double origin = double.NaN;

    public AudioMixdown(int sampleRate = 22050)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        SampleRate = sampleRate;
        limiter = new PeakLimiter(sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>Stereo frames rendered so far, from the first listener update on.</summary>
    public long FrameCount => frames;

    public double Seconds => frames / (double)SampleRate;

    /// <summary>The mix as heard, left and right interleaved.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, (int)(frames * 2));

    /// <summary>The loudest sample of each started second before the limiter: above <see cref="PeakLimiter.Ceiling"/> the limiter had to act.</summary>
    public IReadOnlyList<float> PeaksBeforeLimiter => peaksBeforeLimiter;

    /// <summary>The root mean square and the peak of the mix over <paramref name="seconds"/> from <paramref name="from"/> (seconds since the first update).</summary>
    public (float Rms, float Peak) Measure(double from, double seconds)
    {
        long first = Math.Clamp((long)(from * SampleRate), 0, frames);
        long last = Math.Clamp((long)((from + seconds) * SampleRate), first, frames);
        var span = samples.AsSpan((int)(first * 2), (int)((last - first) * 2));
        double sum = 0;
        float peak = 0f;
        foreach (float v in span)
        {
            sum += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        return (span.Length == 0 ? 0f : (float)Math.Sqrt(sum / span.Length), peak);
    }

    internal void Play(int voice, in AudioVoiceSettings settings) => calls.Add(new(Change.Play, voice, settings));

    internal void Update(int voice, in AudioVoiceSettings settings) => calls.Add(new(Change.Update, voice, settings));

    internal void SetPaused(int voice, bool paused) => calls.Add(new(paused ? Change.Pause : Change.Resume, voice, default));

    internal void Stop(int voice) => calls.Add(new(Change.Stop, voice, default));

    /// <summary>Renders up to the listener's time under the listener so far, then applies the held calls and the new listener.</summary>
    internal void Listen(in AudioListenerState next)
    {
        // The mix starts at the first update: nothing came before it.
        if (double.IsNaN(origin)) origin = next.Time;
        long until = (long)Math.Round((next.Time - origin) * SampleRate);
        if (until > frames) Render((int)(until - frames));
        listener = next;
        foreach (var call in calls) Apply(call);
        calls.Clear();
    }

    void Apply(in Call call)
    {
        if (call.Change == Change.Play)
        {
            var voice = new Voice(call.Voice, call.Settings);
            (voice.Left, voice.Right) = Gains(call.Settings);
            voices.Add(voice);
            return;
        }
        int index = IndexOf(call.Voice);
        if (index < 0) return;
        var v = voices[index];
        switch (call.Change)
        {
            case Change.Update: v.Settings = call.Settings; break;
            case Change.Pause: v.Paused = true; break;
            case Change.Resume: v.Paused = false; break;
            case Change.Stop: voices.RemoveAt(index); break;
        }
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == id) return i;
        return -1;
    }

    (float Left, float Right) Gains(in AudioVoiceSettings settings)
    {
        var (gain, pan) = VoiceMix.For(settings, listener);
        var (left, right) = VoiceMix.Sides(pan);
        return (gain * left, gain * right);
    }

    void Render(int count)
    {
        long end = frames + count;
        if (samples.Length < end * 2) Array.Resize(ref samples, (int)Math.Max(end * 2, samples.Length * 2L));
        var block = samples.AsSpan((int)(frames * 2), count * 2);
        block.Clear();
        foreach (var voice in voices)
            if (!voice.Paused && !voice.Ended) Mix(voice, block);
        voices.RemoveAll(v => v.Ended);
        NotePeaks(block);
        limiter.Process(block);
        frames = end;
    }

    // Adds one voice to the block, its gains moving from the last block's to this one's so a change never clicks.
    void Mix(Voice voice, Span<float> block)
    {
        var clip = voice.Settings.Clip;
        var (left, right) = Gains(voice.Settings);
        int n = block.Length / 2, length = clip.FrameCount, channels = clip.Channels;
        double step = voice.Settings.Pitch * clip.SampleRate / SampleRate;
        var data = clip.Samples.AsSpan();
        for (int k = 0; k < n; k++)
        {
            if (voice.Position >= length)
            {
                if (!voice.Settings.Loop || length == 0)
                {
                    voice.Ended = true;
                    break;
                }
                voice.Position %= length;
            }
            int i = (int)voice.Position;
            float f = (float)(voice.Position - i);
            int j = i + 1 < length ? i + 1 : voice.Settings.Loop ? 0 : -1;
            float a = Sample(data, i, 0, channels), b = j < 0 ? 0f : Sample(data, j, 0, channels);
            float l = a + (b - a) * f, r = l;
            if (channels > 1)
            {
                float c = Sample(data, i, 1, channels), d = j < 0 ? 0f : Sample(data, j, 1, channels);
                r = c + (d - c) * f;
            }
            float t = (k + 1) / (float)n;
            block[2 * k] += l * (voice.Left + (left - voice.Left) * t);
            block[2 * k + 1] += r * (voice.Right + (right - voice.Right) * t);
            voice.Position += step;
        }
        (voice.Left, voice.Right) = (left, right);
    }

    static float Sample(ReadOnlySpan<float> data, int frame, int channel, int channels) => data[frame * channels + channel];

    void NotePeaks(ReadOnlySpan<float> block)
    {
        long frame = frames;
        for (int i = 0; i < block.Length; i += 2, frame++)
        {
            int second = (int)(frame / SampleRate);
            while (peaksBeforeLimiter.Count <= second) peaksBeforeLimiter.Add(0f);
            peaksBeforeLimiter[second] = MathF.Max(peaksBeforeLimiter[second], MathF.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1])));
        }
    }
}
