using System.Collections;
using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>A loading screen whose bar fills at a fixed rate; the target scene loads only once the bar is full.</summary>
public sealed class LoadController : Behaviour
{
    internal GameObject loadingScreen;
    internal Image fillbar;
    internal bool isfilled;
    internal int sceneid;

    /// <summary>Fill per second of game time: an empty bar takes 10 s.</summary>
    const float FillRate = 0.1f;

    static readonly WaitForSeconds beforeScreen = new(0.3f);

    public void LoadScene(int index) => StartRoutine(Load(index));

    IEnumerator Load(int index)
    {
        sceneid = index;
        yield return beforeScreen;
        loadingScreen.SetActive(true);
        isfilled = true;
    }

    protected override void Update()
    {
        if (isfilled) fillbar.FillAmount += FillRate * Time.DeltaTime;
        if (fillbar.FillAmount == 1f)
        {
            isfilled = false;
            Scenes.Load(sceneid);
        }
    }
}
