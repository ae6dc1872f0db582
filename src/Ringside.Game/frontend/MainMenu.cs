using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Loads a scene in the background behind a "Loading N%" text; while a load runs it opens no web page and does not quit.</summary>
public sealed class MainMenu : Behaviour
{
    bool Loading;
    public Text LoadingText = null!;
    public GameObject loadingSign = null!;
    public GameObject Menu = null!;

    /// <summary>The load engines report 0.9 when the scene is ready to switch, which reads as 100.</summary>
    const float ReadyProgress = 0.9f;

    public void OpenScene(int SceneIndex)
    {
        loadingSign.SetActive(true);
        Menu.SetActive(false);
        if (!Loading) StartRoutine(LoadAsynchronously(SceneIndex));
    }

    public void OpenURL(string url)
    {
        if (Loading) return;
        Application.OpenUrl(url);
    }

    public void QuitGame()
    {
        if (Loading) return;
        Application.Quit();
    }

    /// <summary>Every label the text can show, built once, so a load's frames build no strings.</summary>
    static readonly ImmutableArray<string> Labels = [.. BuildLabels()];

    /// <summary>"Loading " and the percentage of <paramref name="progress"/> (0.9 reads as 100), no decimals, then "%".</summary>
    public static string LoadingLabel(float progress) =>
        Labels[(int)MathF.Round(ShareLoaded(progress) * 100f, MidpointRounding.AwayFromZero)];

    /// <summary>How much of a background load is done, 0 to 1, from the progress the load reports (0.9 when ready).</summary>
    public static float ShareLoaded(float progress) => Mathx.Clamp01(progress / ReadyProgress);

    static string[] BuildLabels()
    {
        var labels = new string[101];
        for (int i = 0; i < labels.Length; i++) labels[i] = "Loading " + i.ToString(CultureInfo.InvariantCulture) + "%";
        return labels;
    }

    IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = Scenes.LoadAsync(sceneIndex);
        // A scene the build list lacks has been reported by the scene manager; there is nothing to wait for.
        if (operation == null) yield break;
        while (!operation.IsDone)
        {
            LoadingText.Content = LoadingLabel(operation.Progress);
            Loading = true;
            yield return null;
        }
        yield return operation;
    }
}
