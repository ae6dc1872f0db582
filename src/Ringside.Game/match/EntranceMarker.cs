using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>What the match director needs of the first round's entrance: its marker, where 3 means the entrance plays on the next load.</summary>
public abstract class EntranceMarker : Behaviour
{
    public int entrancenumber = 3;
}
