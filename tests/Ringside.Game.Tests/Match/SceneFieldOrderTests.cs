/*
 * Compares the fields declared by three scene classes with fixed lists of names. Each entry of
 * Layouts pairs a type with its expected names and becomes one run of the theory, which reads the
 * type's fields by reflection, keeps the listed ones and compares the two sequences. Renaming,
 * removing or reordering a listed field therefore fails the run for its type.
 */
using System.Reflection;
using Ringside.Game.Controls;
using Ringside.Game.Match;
using Ringside.Game.Presentation;

namespace Ringside.Game.Tests.Match;

/// <summary>Scene data is written against these fields by name and in this order, so none may go missing or move.</summary>
public class SceneFieldOrderTests
{
    /// <summary>
    /// A class may declare fields that are not listed here, anywhere among the others, since
    /// unlisted names are filtered out before the comparison.
    /// </summary>
    public static TheoryData<Type, string[]> Layouts => new()
    {
        {
            typeof(FKManage),
            [
                "LocalScore", "ControlScheme", "IntroAct", "OfflineReward", "OnlineReward", "AddedReward", "playerwon",
                "FriendlyStart", "BumpDistance", "fistTarget1", "fistTarget2", "Fistbumped", "exiting", "gamestate",
                "LocalPlayer", "Enemy", "Players", "SelectedPlayer", "Fighters", "SelectedFighter", "enemyuserstats",
                "entrancemanager", "Player1Name", "Player2Name", "RandomPlayerName", "CinemeticStart", "WaitTimer",
                "waitTimer2", "NumberOfRounds", "PerRoundTime", "MatchStarted", "MatchEnded", "RoundStarted", "RoundEnded",
                "isfinishRound", "iscompleted", "StartingBell", "bellplayed", "CameraScript", "CamStore", "StartUp",
                "StartUpRot", "GamePos", "GameRot", "seconds", "minutes", "Player1NameBanner", "Player2NameBanner",
                "StaminaBar", "EnemySBar", "HealthBar", "EnemyHBar", "Player1NameUI", "Player2NameUI", "Player1NameUI2",
                "Player2NameUI2", "Timer", "RoundNumber", "EndScreenUI", "RoundUI", "GameOverUI", "GameScreenUI",
                "ControlSchemeOBJ", "MobileControlOBJ", "Smoothness", "DeltaTime", "ShowCam1", "ShowCam2", "ShowCam3",
                "AppliedName", "AppliedControlScheme", "nameTimer", "PlayerPunchText", "PlayerKickText", "EnemyPunchText",
                "EnemyKickText", "StatsPlayerText", "StatsPlayer2Text", "unlockvalue", "levelpassed", "matchads",
            ]
        },
        {
            typeof(LeftAndroidController),
            [
                "JoyStickBackground", "JoyStick", "MaxStickDistance", "MinStickDistance",
                "JoyStickBackgroundScaleFactor", "JoyStickScaleFactor", "PointerDownPosition", "PointerDragPosition",
                "newJoystickPosition", "FinalDirection",
            ]
        },
        {
            typeof(CameraRig),
            ["Player", "Enemy", "MoveSpeed", "ShakeTimer", "ShakeAmount", "GameSets", "camerarig", "GameCamera", "MainCamHolder"]
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Scene_fields_are_all_declared_in_their_order(Type type, string[] expected)
    {
        // Private and static fields count too. DeclaredOnly leaves out inherited ones, so a listed
        // field moved to a base class is reported as missing.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var named = new HashSet<string>(expected);
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration in the type.
        var declared = type.GetFields(all)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)
            .Where(named.Contains)
            .ToArray();

        // Compares position by position: with "minutes" declared before "seconds", the same names
        // are found but the run still fails.
        Assert.Equal(expected, declared);
    }
}
