using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>Plays an effect on an opponent it touches while its fighter is badly hurt.</summary>
public sealed class FXEffect : Behaviour
{
    internal User_Stats userstats = null!;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != "Enemy") return;
        Log.Info("i am working");
        if (userstats.Health < 30f) contact.Other.Transform.GetChild(1).GameObject.GetRequiredComponent<ParticleEffect>().Play(true);
    }
}
