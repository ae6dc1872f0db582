/*
 * Loads the gallery scene in a headless game, feeds it two scripted key taps over half a second,
 * then reads the scene's texts and animators to see what the taps did.
 */
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Content;

/// <summary>The gallery scene headless: nine named fighters, the arrows pick a clip, space plays it on all of them.</summary>
public class GalleryTests
{
    [Fact]
    public void The_arrows_pick_a_clip_and_space_plays_it_on_all_nine_fighters()
    {
        var host = Fixtures.Booted.Game(new GameOptions { Audio = new RecordingAudioOutput() }).Host;
        var input = new ScriptedInput();
        // One tap moves the choice to index 1 of the attacks. Space follows at 0.4 and the run
        // ends at 0.5, while the chosen clip is still playing.
        input.Tap(0.2, Key.RightArrow).Tap(0.4, Key.Space);
        host.Script(input).Load(GalleryScene.Name).Run(0.5);

        var scene = host.World.Scene;
        var labels = scene.All<Text>().Select(t => t.Content).ToList();
        for (int i = 0; i < Ringside.Game.Core.Roster.Count; i++)
        {
            Ringside.Game.Core.Roster.TryGetSelectionName(i, out var name);
            Assert.Contains(name, labels);
        }
        var expected = MoveTable.Attacks[1].Name;
        // Only the start is compared, so the label may carry more text after the clip's name.
        Assert.Contains(labels, l => l.StartsWith(expected));
        var animators = scene.All<Animator>().ToList();
        Assert.Equal(9, animators.Count);
        Assert.All(animators, a => Assert.True(a.GetCurrentStateInfo(0).IsName(expected)));
        Assert.DoesNotContain(host.Memory.Entries, e => e.Level >= LogLevel.Warning);
    }
}
