/*
 * Calls scheduled by method name are driven through a headless host in frames of 0.1 s. Start
 * builds the host with one behaviour; tests schedule on it, Step advances time, and the invoked
 * methods note the unscaled time in Calls for the assertions.
 */
namespace Ringside.Engine.Tests.Routines;

public class DelayedCallTests
{
    /// <summary>Notes the real time of each delayed call it receives.</summary>
    sealed class Target : Behaviour
    {
        public readonly List<string> Calls = new();
        void Ring() => Calls.Add($"Ring@{Time.UnscaledTime:0.00}");
        void Chime() => Calls.Add($"Chime@{Time.UnscaledTime:0.00}");
    }

    static (HeadlessHost, Target) Start()
    {
        Target target = null!;
        var host = TestScene.Host(s => target = TestScene.Add<Target>(s, "T"), frameTime: 0.1f);
        return (host, target);
    }

    [Fact]
    public void Each_schedule_adds_one_pending_call_and_cancel_takes_all_of_a_name()
    {
        var (host, t) = Start();
        t.Invoke("Ring", 0.2f);
        t.Invoke("Ring", 0.4f);
        t.Invoke("Chime", 0.3f);
        t.Invoke("Ring", 0.6f);
        Assert.True(t.IsInvoking("Ring"));
        // Five frames reach 0.5 s: the calls due at 0.2, 0.3 and 0.4 s have arrived, and the Ring
        // due at 0.6 s is still pending.
        host.Step(5);
        Assert.Equal(["Ring@0.20", "Chime@0.30", "Ring@0.40"], t.Calls);
        Assert.True(t.IsInvoking("Ring"));
        Assert.False(t.IsInvoking("Chime"));

        t.Invoke("Ring", 0.1f);
        t.CancelInvoke("Ring");
        Assert.False(t.IsInvoking("Ring"));
        host.Step(10);
        Assert.Equal(3, t.Calls.Count);
    }

    [Fact]
    public void Delayed_calls_count_scaled_time()
    {
        var (host, t) = Start();
        host.World.Time.TimeScale = 0.5f;
        t.Invoke("Chime", 0.5f);
        // At half speed, 0.5 s of scaled time takes 1.0 s of real time, ten frames; the two
        // further frames would show a repeated call.
        host.Step(12);
        Assert.Equal(["Chime@1.00"], t.Calls);
    }

    [Fact]
    public void An_unknown_method_is_logged_and_nothing_is_pending()
    {
        var (host, t) = Start();
        t.Invoke("Missing", 0.1f);
        Assert.False(t.IsInvoking("Missing"));
        Assert.Contains(host.Errors(), e => e.Text.Contains("Target.Missing"));
    }
}
