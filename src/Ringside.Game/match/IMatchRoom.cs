using System.Collections;

namespace Ringside.Game.Match;

/// <summary>The network room of an online match, as the match director needs it: the match's end, which the room settles with the other device.</summary>
public interface IMatchRoom
{
    /// <summary>
    /// The routine that ends an online match in place of the ladder's end routines: the result agreed with the other
    /// device, the end screen, and the way out of the room or into a rematch.
    /// </summary>
    IEnumerator MatchOver();
}
