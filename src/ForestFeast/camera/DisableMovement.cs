using ForestFeast.Engine;

namespace UI.Camera;

/// <summary>An empty marker component.</summary>
public class DisableMovement : Component
{
}
