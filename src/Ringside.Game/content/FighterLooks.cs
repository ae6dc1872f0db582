using System.Collections.Immutable;
using System.Numerics;

namespace Ringside.Game.Content;

/// <summary>How a fighter's hair is cut.</summary>
public enum HairStyle { Shaved, Short, Ponytail, Bun, Bob, Mohawk, Spiky }

/// <summary>What a fighter wears on the legs: long trunks or short shorts, and shin guards or wraps.</summary>
public enum Legwear { Trunks, Shorts }

/// <summary>One fighter's look: build, skin, hair, the two colours of the kit, whether a top is worn, and ring shoes or bare feet.</summary>
public sealed record FighterLook(
    BodyBuild Build, Vector4 Skin, Vector4 Hair, HairStyle HairStyle, Vector4 Primary, Vector4 Secondary,
    Legwear Legwear, bool ShinGuards, bool Top, bool Beard, bool Shoes = false);

/// <summary>The nine looks in roster order, each told apart at a glance by build, skin, hair and colours.</summary>
public static class FighterLooks
{
    static Vector4 C(float r, float g, float b) => new(r, g, b, 1f);

    public static readonly ImmutableArray<FighterLook> All =
    [
        // Marisol
        new(new BodyBuild(0.95f, 0.9f, 1.02f, 0.9f, 0.45f, BodyShape.Female), C(0.78f, 0.57f, 0.42f), C(0.2f, 0.11f, 0.06f), HairStyle.Ponytail,
            C(0.82f, 0.12f, 0.14f), C(0.95f, 0.75f, 0.2f), Legwear.Shorts, ShinGuards: false, Top: true, Beard: false),
        // Katrin
        new(new BodyBuild(0.98f, 0.92f, 1.0f, 0.9f, 0.35f, BodyShape.Female), C(0.95f, 0.8f, 0.7f), C(0.92f, 0.8f, 0.45f), HairStyle.Bun,
            C(0.15f, 0.35f, 0.85f), C(0.95f, 0.95f, 0.97f), Legwear.Shorts, ShinGuards: true, Top: true, Beard: false),
        // Zuleka
        new(new BodyBuild(0.99f, 0.95f, 1.04f, 0.95f, 0.55f, BodyShape.Female), C(0.42f, 0.27f, 0.18f), C(0.07f, 0.05f, 0.05f), HairStyle.Bob,
            C(0.55f, 0.2f, 0.7f), C(0.6f, 0.85f, 0.2f), Legwear.Trunks, ShinGuards: false, Top: true, Beard: false, Shoes: true),
        // Lan
        new(new BodyBuild(0.92f, 0.88f, 0.97f, 0.85f, 0.4f, BodyShape.Female), C(0.93f, 0.77f, 0.6f), C(0.05f, 0.05f, 0.06f), HairStyle.Short,
            C(0.1f, 0.65f, 0.62f), C(0.95f, 0.45f, 0.6f), Legwear.Shorts, ShinGuards: true, Top: true, Beard: false),
        // Tor Halvard
        new(new BodyBuild(1.08f, 1.15f, 1.06f, 1.2f, 0.6f), C(0.96f, 0.8f, 0.72f), C(0.75f, 0.35f, 0.15f), HairStyle.Short,
            C(0.12f, 0.4f, 0.2f), C(0.8f, 0.82f, 0.85f), Legwear.Trunks, ShinGuards: true, Top: false, Beard: true),
        // Dex Carver
        new(new BodyBuild(1.02f, 1.05f, 1.0f, 1.05f, 0.85f), C(0.6f, 0.42f, 0.3f), C(0.1f, 0.08f, 0.07f), HairStyle.Shaved,
            C(0.1f, 0.1f, 0.12f), C(0.95f, 0.5f, 0.1f), Legwear.Shorts, ShinGuards: false, Top: false, Beard: false, Shoes: true),
        // Tano Barak
        new(new BodyBuild(1.05f, 1.18f, 1.08f, 1.25f, 1.0f), C(0.36f, 0.22f, 0.14f), C(0.05f, 0.04f, 0.04f), HairStyle.Spiky,
            C(0.9f, 0.7f, 0.15f), C(0.08f, 0.08f, 0.08f), Legwear.Trunks, ShinGuards: true, Top: false, Beard: true),
        // Jin Hao
        new(new BodyBuild(0.98f, 1.0f, 0.98f, 0.95f, 0.7f), C(0.92f, 0.78f, 0.62f), C(0.04f, 0.04f, 0.05f), HairStyle.Spiky,
            C(0.93f, 0.93f, 0.95f), C(0.85f, 0.1f, 0.12f), Legwear.Shorts, ShinGuards: false, Top: false, Beard: false),
        // Dario Fenn
        new(new BodyBuild(1.0f, 1.02f, 1.0f, 1.0f, 0.75f), C(0.8f, 0.62f, 0.46f), C(0.35f, 0.2f, 0.1f), HairStyle.Mohawk,
            C(0.5f, 0.08f, 0.15f), C(0.95f, 0.9f, 0.75f), Legwear.Trunks, ShinGuards: true, Top: false, Beard: false),
    ];
}
