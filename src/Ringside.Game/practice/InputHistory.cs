using System.Text;
using Ringside.Engine;

namespace Ringside.Game.Practice;

/// <summary>
/// The player's last inputs as the fighter reads them (the direction of the two axes and the four action buttons, each
/// with its extra key) and for how many frames each was held: a new entry when anything changes.
/// </summary>
public sealed class InputHistory
{
    public const int Kept = 20;

    // Bits of an input: the direction as two signs, then the buttons.
    const int Right = 1, Left = 2, Up = 4, Down = 8, Punch = 16, Kick = 32, Block = 64, Dodge = 128;

    readonly int[] inputs = new int[Kept];
    readonly int[] frames = new int[Kept];
    int count;
    int newest = -1;

    public int Count => count;

    /// <summary>Entry <paramref name="age"/> back (0 the newest): its input and its frames.</summary>
    public (int Input, int Frames) this[int age] => (inputs[Index(age)], frames[Index(age)]);

    int Index(int age) => (newest - age + Kept) % Kept;

    /// <summary>One frame of input: the same as the newest entry lengthens it, anything else starts a new one.</summary>
    public void Add(int input)
    {
        if (count > 0 && inputs[newest] == input)
        {
            frames[newest]++;
            return;
        }
        newest = (newest + 1) % Kept;
        inputs[newest] = input;
        frames[newest] = 1;
        if (count < Kept) count++;
    }

    /// <summary>What the player's fighter reads from the devices this frame.</summary>
    public static int Read(InputSystem input)
    {
        float x = input.GetAxis("Horizontal"), y = input.GetAxis("Vertical");
        int bits = (x > 0f ? Right : 0) | (x < 0f ? Left : 0) | (y > 0f ? Up : 0) | (y < 0f ? Down : 0);
        if (input.GetButton("Punch") || input.GetKey(Key.G)) bits |= Punch;
        if (input.GetButton("Kick") || input.GetKey(Key.F)) bits |= Kick;
        if (input.GetButton("Block") || input.GetKey(Key.R)) bits |= Block;
        if (input.GetButton("Dodge") || input.GetKey(Key.E)) bits |= Dodge;
        return bits;
    }

    /// <summary>An input as the overlay writes it: "RIGHT + PUNCH", "NEUTRAL".</summary>
    public static string Name(int input)
    {
        var parts = new StringBuilder();
        void Part(int bit, string name)
        {
            if ((input & bit) == 0) return;
            if (parts.Length > 0) parts.Append(" + ");
            parts.Append(name);
        }
        Part(Up, "UP");
        Part(Down, "DOWN");
        Part(Left, "LEFT");
        Part(Right, "RIGHT");
        Part(Punch, "PUNCH");
        Part(Kick, "KICK");
        Part(Block, "BLOCK");
        Part(Dodge, "DODGE");
        return parts.Length == 0 ? "NEUTRAL" : parts.ToString();
    }
}
