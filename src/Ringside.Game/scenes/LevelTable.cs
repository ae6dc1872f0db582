using System.Collections.Immutable;
using System.Numerics;
using Ringside.Game.Fighter;

namespace Ringside.Game.Scenes;

/// <summary>How an arena is dressed: surfaces, corner and banner colours, lights, and how full the house is.</summary>
public sealed record ArenaLook(
    string Venue,
    Vector4 Floor, Vector4 Mat, Vector4 Apron, Vector4 Ropes, Vector4 RedCorner, Vector4 BlueCorner,
    Vector4 Walls, Vector4 Stands, Vector4 BannerA, Vector4 BannerB,
    Vector4 KeyLight, float KeyIntensity, Vector4 Ambient, Vector4 Haze,
    int CrowdRows, int Spotlights, bool BigScreen);

/// <summary>One rung of the career ladder: its number, the opponent's fighter index, the opponent's AI tuning and the arena.</summary>
public sealed record Level(int Number, int Opponent, AiTuning Ai, ArenaLook Arena)
{
    public string SceneName => FightScene.SceneName(Number);
}

/// <summary>
/// The career ladder's nine fight scenes: the opponent's fighter, its AI (a row of <see cref="AiLadder"/>) and the
/// arena. The venues climb from a club gym to a title night.
/// </summary>
/// <remarks>
/// | Level | Opponent          | Venue                 |
/// |-------|-------------------|-----------------------|
/// | 1     | 3 Lan             | Harbour Street Gym    |
/// | 2     | 1 Katrin          | Union Hall            |
/// | 3     | 7 Jin Hao         | Lantern Warehouse     |
/// | 4     | 2 Zuleka          | Civic Sports Centre   |
/// | 5     | 5 Dex Carver      | Red Rock Casino       |
/// | 6     | 0 Marisol         | Northern Pavilion     |
/// | 7     | 8 Dario Fenn      | Metro Dome            |
/// | 8     | 4 Tor Halvard     | Grand Coliseum        |
/// | 9     | 6 Tano Barak      | Championship Arena    |
/// </remarks>
public static class LevelTable
{
    public const int Count = 9;

    static Vector4 C(float r, float g, float b) => new(r, g, b, 1f);

    public static readonly ImmutableArray<Level> Levels =
    [
        new(1, 3, AiLadder.Levels[0], new("Harbour Street Gym",
            C(0.32f, 0.3f, 0.28f), C(0.62f, 0.6f, 0.55f), C(0.25f, 0.27f, 0.3f), C(0.85f, 0.85f, 0.82f), C(0.7f, 0.15f, 0.12f), C(0.15f, 0.25f, 0.6f),
            C(0.36f, 0.33f, 0.3f), C(0.3f, 0.28f, 0.26f), C(0.75f, 0.55f, 0.2f), C(0.25f, 0.25f, 0.28f),
            C(1f, 0.92f, 0.8f), 0.75f, C(0.3f, 0.29f, 0.28f), C(0.16f, 0.15f, 0.14f), 1, 1, false)),
        new(2, 1, AiLadder.Levels[1], new("Union Hall",
            C(0.28f, 0.22f, 0.18f), C(0.7f, 0.66f, 0.58f), C(0.45f, 0.12f, 0.1f), C(0.9f, 0.9f, 0.88f), C(0.75f, 0.12f, 0.1f), C(0.12f, 0.22f, 0.65f),
            C(0.42f, 0.3f, 0.22f), C(0.3f, 0.22f, 0.17f), C(0.8f, 0.2f, 0.15f), C(0.9f, 0.85f, 0.7f),
            C(1f, 0.88f, 0.7f), 0.8f, C(0.3f, 0.26f, 0.22f), C(0.18f, 0.13f, 0.1f), 1, 2, false)),
        new(3, 7, AiLadder.Levels[2], new("Lantern Warehouse",
            C(0.2f, 0.2f, 0.22f), C(0.55f, 0.6f, 0.62f), C(0.12f, 0.3f, 0.3f), C(0.95f, 0.75f, 0.3f), C(0.75f, 0.18f, 0.1f), C(0.1f, 0.35f, 0.55f),
            C(0.22f, 0.24f, 0.27f), C(0.2f, 0.2f, 0.22f), C(0.95f, 0.6f, 0.15f), C(0.1f, 0.55f, 0.55f),
            C(1f, 0.8f, 0.55f), 0.8f, C(0.22f, 0.24f, 0.27f), C(0.1f, 0.1f, 0.12f), 2, 2, false)),
        new(4, 2, AiLadder.Levels[3], new("Civic Sports Centre",
            C(0.55f, 0.42f, 0.28f), C(0.2f, 0.45f, 0.75f), C(0.12f, 0.2f, 0.45f), C(0.95f, 0.95f, 0.95f), C(0.8f, 0.12f, 0.12f), C(0.1f, 0.3f, 0.75f),
            C(0.6f, 0.62f, 0.65f), C(0.35f, 0.4f, 0.5f), C(0.15f, 0.4f, 0.85f), C(0.95f, 0.8f, 0.15f),
            C(0.95f, 0.97f, 1f), 0.9f, C(0.38f, 0.4f, 0.44f), C(0.22f, 0.24f, 0.3f), 2, 3, false)),
        new(5, 5, AiLadder.Levels[4], new("Red Rock Casino",
            C(0.25f, 0.06f, 0.08f), C(0.8f, 0.12f, 0.12f), C(0.1f, 0.08f, 0.08f), C(0.95f, 0.8f, 0.35f), C(0.8f, 0.1f, 0.1f), C(0.12f, 0.2f, 0.7f),
            C(0.3f, 0.08f, 0.1f), C(0.18f, 0.07f, 0.08f), C(0.95f, 0.75f, 0.2f), C(0.6f, 0.05f, 0.1f),
            C(1f, 0.82f, 0.6f), 0.85f, C(0.3f, 0.16f, 0.16f), C(0.12f, 0.04f, 0.05f), 3, 4, true)),
        new(6, 0, AiLadder.Levels[5], new("Northern Pavilion",
            C(0.15f, 0.2f, 0.28f), C(0.85f, 0.88f, 0.92f), C(0.1f, 0.25f, 0.45f), C(0.6f, 0.85f, 1f), C(0.75f, 0.15f, 0.2f), C(0.15f, 0.4f, 0.8f),
            C(0.18f, 0.24f, 0.34f), C(0.14f, 0.18f, 0.26f), C(0.5f, 0.8f, 1f), C(0.9f, 0.95f, 1f),
            C(0.85f, 0.92f, 1f), 0.95f, C(0.26f, 0.3f, 0.38f), C(0.1f, 0.14f, 0.22f), 3, 4, true)),
        new(7, 8, AiLadder.Levels[6], new("Metro Dome",
            C(0.08f, 0.08f, 0.12f), C(0.2f, 0.2f, 0.25f), C(0.45f, 0.1f, 0.6f), C(0.2f, 0.95f, 0.9f), C(0.9f, 0.15f, 0.4f), C(0.15f, 0.6f, 0.95f),
            C(0.1f, 0.1f, 0.16f), C(0.1f, 0.1f, 0.14f), C(0.9f, 0.2f, 0.8f), C(0.2f, 0.9f, 0.95f),
            C(0.9f, 0.85f, 1f), 0.95f, C(0.2f, 0.18f, 0.3f), C(0.06f, 0.05f, 0.1f), 4, 5, true)),
        new(8, 4, AiLadder.Levels[7], new("Grand Coliseum",
            C(0.3f, 0.25f, 0.18f), C(0.88f, 0.82f, 0.68f), C(0.5f, 0.38f, 0.15f), C(0.95f, 0.85f, 0.55f), C(0.8f, 0.15f, 0.1f), C(0.12f, 0.25f, 0.7f),
            C(0.45f, 0.38f, 0.3f), C(0.32f, 0.26f, 0.2f), C(0.85f, 0.65f, 0.2f), C(0.55f, 0.1f, 0.1f),
            C(1f, 0.9f, 0.72f), 1f, C(0.34f, 0.3f, 0.26f), C(0.14f, 0.11f, 0.08f), 4, 6, true)),
        new(9, 6, AiLadder.Levels[8], new("Championship Arena",
            C(0.04f, 0.04f, 0.05f), C(0.1f, 0.1f, 0.12f), C(0.75f, 0.6f, 0.15f), C(1f, 0.85f, 0.3f), C(0.85f, 0.1f, 0.1f), C(0.1f, 0.25f, 0.85f),
            C(0.06f, 0.06f, 0.08f), C(0.07f, 0.07f, 0.09f), C(1f, 0.8f, 0.2f), C(0.85f, 0.1f, 0.12f),
            C(1f, 0.95f, 0.85f), 1.1f, C(0.22f, 0.21f, 0.2f), C(0.03f, 0.03f, 0.04f), 5, 8, true)),
    ];
}
