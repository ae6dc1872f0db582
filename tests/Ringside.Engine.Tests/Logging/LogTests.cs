/*
 * Sends game and engine messages through one log to a memory sink and a file sink, then checks
 * that both received the same lines.
 */
namespace Ringside.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void Game_lines_keep_their_exact_text_and_engine_lines_carry_their_level()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        var path = Path.Combine(Directory.CreateTempSubdirectory("ringside-log-").FullName, "logs", "game.log");
        // The sink is closed before the file is read back. Its "logs" folder does not exist
        // beforehand, so the sink has to create it.
        using (var file = new FileLogSink(path))
        {
            log.AddSink(memory);
            log.AddSink(file);
            log.Info("Round 1");
            log.Warning("  spaced  ");
            log.Error("KO!");
            // Only this call gains a "warning: " prefix; the game's own Warning above keeps its
            // bare text and spaces.
            log.Platform(LogLevel.Warning, "no audio device");
        }
        Assert.Equal(["Round 1", "  spaced  ", "KO!", "warning: no audio device"], memory.Lines);
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Warning], memory.Entries.Select(e => e.Level));
        Assert.Equal(memory.Lines, File.ReadAllLines(path));
        Assert.True(memory.Contains("KO!"));
        Assert.Equal(1, memory.Count("Round 1"));
    }
}
