using ForestFeast.Engine;

namespace Data;

/// <summary>Advances one particle system by real time every frame, so it keeps moving while the game is paused.</summary>
public class ControlParticle : Component
{
    public ParticleSystem _holdParticle;

    public override void OnUpdate() => _holdParticle?.Simulate(Time.RealDeltaTime, false, false, false);
}
