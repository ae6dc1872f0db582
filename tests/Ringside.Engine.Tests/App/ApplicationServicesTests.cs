/*
 * Tests the services a game reaches through its world's application object: opening web addresses,
 * the quality level, the listener volume and quitting. Each test starts a headless host; those for
 * addresses swap in an opener that only records what it is given. Numeric settings are checked to
 * be clamped into range, and quitting is followed through a behaviour that counts its own frames
 * and quit calls.
 */
namespace Ringside.Engine.Tests.App;

public class ApplicationServicesTests
{
    sealed class FakeOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    static (HeadlessHost, FakeOpener) Start()
    {
        var host = TestScene.Host(_ => { });
        var opener = new FakeOpener();
        // Set before the test calls OpenUrl, so an accepted address lands in the list and no
        // browser starts.
        host.World.Application.UrlOpener = opener;
        return (host, opener);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("-https://example.org")]
    [InlineData("ftp://example.org")]
    [InlineData("")]
    [InlineData("http://")]
    public void Anything_but_a_web_address_is_refused_with_a_log_line(string url)
    {
        var (host, opener) = Start();
        Assert.False(host.World.Application.OpenUrl(url));
        Assert.Empty(opener.Opened);
        Assert.Contains(host.Memory.Entries, e => e.Text.StartsWith("Refused to open"));
    }

    /// <summary>
    /// The second address is full of characters a shell would interpret; it must reach the opener
    /// as one string, neither escaped nor cut.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("http://example.org/store?id=1&x=;rm$(id)`x`")]
    public void A_web_address_is_handed_over_unchanged(string url)
    {
        var (host, opener) = Start();
        Assert.True(host.World.Application.OpenUrl(url));
        Assert.Equal([url], opener.Opened);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    [InlineData(-1, 0)]
    public void Quality_levels_run_from_zero_to_five(int asked, int level)
    {
        var (host, _) = Start();
        // Starting from null tells a missing announcement apart from an announced level 0.
        int? announced = null;
        host.World.Application.QualityChanged += l => announced = l;
        host.World.Application.SetQualityLevel(asked);
        // The event carries the clamped level, not the one asked for: 9 is announced as 5 and -1
        // as 0.
        Assert.Equal((level, level), (host.World.Application.QualityLevel, announced));
        Assert.Equal(6, ApplicationServices.QualityNames.Length);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_listener_volume_stays_between_zero_and_one(float set, float read)
    {
        var (host, _) = Start();
        host.World.Application.ListenerVolume = set;
        Assert.Equal(read, host.World.Application.ListenerVolume);
    }

    /// <summary>Asks to quit from its frame handler, then clears the store as the menu's quit button does.</summary>
    sealed class QuitsOnThirdFrame : Behaviour
    {
        public int Frames, QuitCalls;
        protected internal override void Update()
        {
            if (++Frames != 3) return;
            Application.Quit();
            // Runs only because Quit returns to its caller; the key's absence afterwards proves
            // that this line was reached.
            Prefs.DeleteAll();
        }
        protected internal override void OnApplicationQuit() => QuitCalls++;
    }

    [Fact]
    public void A_quit_request_runs_the_quit_handlers_once_and_stops_the_host()
    {
        QuitsOnThirdFrame q = null!;
        var host = TestScene.Host(s => q = TestScene.Add<QuitsOnThirdFrame>(s, "Q"));
        host.World.Prefs.SetInt("Sound", 1);
        host.Step(10);
        // The host was asked for ten frames but stops after the third, having called the quit
        // handler once.
        Assert.Equal((3, 1), (q.Frames, q.QuitCalls));
        Assert.False(host.World.Prefs.HasKey("Sound"));
        // Stepping a stopped host must neither run another frame nor repeat the quit call.
        host.Step(10);
        Assert.Equal((3, 1), (q.Frames, q.QuitCalls));
    }
}
