using ForestFeast.Engine;

namespace Data;

/// <summary>A trigger area that asks the guide for a random taunt whenever a "Taunt"-tagged collider enters it.</summary>
public class TauntCheck : Component
{
    public override void OnTriggerEnter(Collider2D other)
    {
        if (other?.GameObject == null || other.GameObject.Tag != Names.Tags.Taunt) return;
        Broadcast(Find(Names.Objects.Guide), Names.Messages.RandomTaunt);
    }
}
