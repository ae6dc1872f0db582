using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The career ladder: marks won levels, locks the levels above the unlocked one, and loads a level's fight scene.</summary>
public sealed class LevelManager : Behaviour
{
    internal int level;
    internal Button[] levelbuttons = null!;
    internal Texture lockimg = null!;
    internal Texture[] completedimg = null!;
    internal int completedvalue;

    /// <summary>Levels on the ladder; "LevelPassed" beyond it marks nothing.</summary>
    const int LevelCount = 9;

    protected override void Awake()
    {
        completedvalue = StoredKeys.LevelPassed.Read(Prefs, 0);
        if (completedvalue < 1 || completedvalue > LevelCount) return;
        for (int i = 0; i < completedvalue; i++) levelbuttons[i].GetRequiredComponent<Image>().Sprite = completedimg[i];
    }

    protected override void Start()
    {
        level = StoredKeys.Level.Read(Prefs, 1);
        for (int i = 0; i < levelbuttons.Length; i++)
        {
            if (i + 1 <= level) continue;
            levelbuttons[i].GetRequiredComponent<Image>().Sprite = lockimg;
            levelbuttons[i].Interactable = false;
        }
    }

    /// <summary>Level 1 loads in the background; the ladder stays on screen until it is ready.</summary>
    public void SelectLevel() => Scenes.LoadAsync(LevelName(1));

    public void SelectLevel2() => Scenes.Load(LevelName(2));

    public void SelectLevel3() => Scenes.Load(LevelName(3));

    public void SelectLevel4() => Scenes.Load(LevelName(4));

    public void SelectLevel5() => Scenes.Load(LevelName(5));

    public void SelectLevel6() => Scenes.Load(LevelName(6));

    public void SelectLevel7() => Scenes.Load(LevelName(7));

    public void SelectLevel8() => Scenes.Load(LevelName(8));

    public void SelectLevel9() => Scenes.Load(LevelName(9));

    public void LoadMenu() => Scenes.Load(SceneNames.MainMenu);

    /// <summary>The fight scene of level <paramref name="number"/> (1-based).</summary>
    public static string LevelName(int number) => SceneNames.Levels[number - 1];
}
