using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The health and stamina bars of both fighters, set from the fighters' raw values every frame.</summary>
public sealed class FighterBars(MatchStage stage)
{
    public Slider StaminaBar = null!;
    public Slider EnemySBar = null!;
    public Slider HealthBar = null!;
    public Slider EnemyHBar = null!;

    /// <summary>The player's bars always; the opponent's in a fight, when the opponent object carries its state.</summary>
    public void SetUpStamina(bool fight)
    {
        var player = stage.PlayerStats;
        ShowOnBar(StaminaBar, player.Stamina);
        ShowOnBar(HealthBar, player.Health);
        if (fight && stage.EnemyStats is { } enemy)
        {
            ShowOnBar(EnemySBar, enemy.Stamina);
            ShowOnBar(EnemyHBar, enemy.Health);
        }
    }

    // Raw values on a 0..100 bar, the range set again each time: nothing is clamped or scaled.
    static void ShowOnBar(Slider bar, float value)
    {
        bar.MaxValue = 100f;
        bar.MinValue = 0f;
        bar.Value = value;
    }
}
