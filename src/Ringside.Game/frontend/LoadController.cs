using System.Collections;
using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>A loading screen whose bar shows the target scene loading in the background; the scene takes over as soon as it is loaded.</summary>
public sealed class LoadController : Behaviour
{
    internal GameObject loadingScreen = null!;
    internal Image fillbar = null!;

    /// <summary>True while the scene loads behind the bar.</summary>
    internal bool isfilled;

    internal int sceneid;

    static readonly WaitForSeconds BeforeScreen = new(0.3f);

    /// <summary>Starts the load of <paramref name="index"/>; a second call before the load starts only changes the scene it loads.</summary>
    public void LoadScene(int index) => StartRoutine(Load(index));

    IEnumerator Load(int index)
    {
        sceneid = index;
        yield return BeforeScreen;
        if (isfilled) yield break;
        loadingScreen.SetActive(true);
        isfilled = true;
        var operation = Scenes.LoadAsync(sceneid);
        // A scene the build list lacks has been reported by the scene manager; there is nothing to wait for.
        if (operation == null) yield break;
        while (!operation.IsDone)
        {
            fillbar.FillAmount = MainMenu.ShareLoaded(operation.Progress);
            yield return null;
        }
    }
}
