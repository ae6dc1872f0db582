using System.Globalization;
using System.Security.Cryptography;

namespace Ringside.Game.Online;

/// <summary>Names of the rooms the game opens: "SecuredRoom" and a number from 10 to 998.</summary>
/// <remarks>
/// Drawn from the operating system's random numbers, not the game's seeded ones: two games started with the same seed
/// would otherwise open rooms of the same name. The server refuses a name in use, and the game draws again.
/// </remarks>
public static class RoomNames
{
    public const string Prefix = "SecuredRoom";
    public const int First = 10;
    public const int Last = 998;

    public static string Draw() => Prefix + RandomNumberGenerator.GetInt32(First, Last + 1).ToString(CultureInfo.InvariantCulture);
}
