using Ringside.Engine;
using Ringside.Game.Frontend;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Frontend;

namespace Ringside.Game.Tests.Online;

/// <summary>The main menu reaches the online fight through its loader, with the chosen fighter stored.</summary>
public sealed class MenuEntryTests
{
    [Fact]
    public void The_fight_panels_online_button_stores_the_fighter_and_loads_the_online_fight()
    {
        var w = new FrontendWorld([.. BuildList.Create()]);
        // Nothing listens here; the scene only has to load.
        w.Game.Services.Online.ServerAddress = "127.0.0.1:9";
        w.Load(SceneNames.MainMenu).Step();
        w.Get<MenuController>().ActivateFightPanel();
        w.Seconds(1.6);
        w.Click("Next Button");
        w.Click("Online Button");
        // A loader of its own, not the practice arena's.
        Assert.True(w.Host.RunUntil(() => w.Object("Online Loading Screen").ActiveSelf, 1), "no loading screen");
        Assert.Equal("FINDING AN OPPONENT", w.Object("Online Loading Screen").GetComponentInChildren<Text>().Content);
        Assert.False(w.Object("Loading Screen").ActiveSelf);
        Assert.True(w.Host.RunUntil(() => w.SceneName == OnlineFightScene.Name, 30), "the online fight never loaded");
        Assert.Equal(1, w.Prefs.GetInt("SelectedFighter", -1));
        Assert.Equal(BuildList.OnlineFightIndex, w.World.Scenes.CurrentIndex);
    }
}
