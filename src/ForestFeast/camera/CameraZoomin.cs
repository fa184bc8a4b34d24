using System.Collections;
using System.Numerics;
using Food;
using ForestFeast.Engine;

/// <summary>Zooms the game camera in on the animal being fed and out again, and starts the glides to it and back.</summary>
public class CameraZoomin : Component
{
    /// <summary>Change of the orthographic size per frame of zoom.</summary>
    public const float ZoomStep = 0.01f;
    /// <summary>Orthographic size at which the zoom-out stops.</summary>
    public const float ZoomOutSize = 9.01f;
    public const float GlideDelay = 2f;
    public const float ZoomInDelay = 4f;
    public const float ZoomOutDelay = 4f;
    /// <summary>Wait between zoom steps: shorter than any frame, so in effect one frame of game time.</summary>
    private const float StepWait = 0.0001f;

    public ForestFeast.Engine.Camera CamZ;
    public string NameAnimal;
    /// <summary>Camera position recorded when the zoom-in starts; the glide back returns there.</summary>
    public static Vector3 CamPos
    {
        get => Recorded.Position;
        set => Recorded.Position = value;
    }

    // Held in an object rather than in a static field of its own: the native (ahead-of-time) compiler of .NET 10.0
    // miscompiles copies out of a static Vector3 field (it fails on this one and drops the Z of others).
    private static readonly RecordedPosition Recorded = new();

    private sealed class RecordedPosition
    {
        public Vector3 Position;
    }
    /// <summary>Orthographic size at which the zoom-in stops.</summary>
    public float OrthographicDistance;

    public override void OnStart() => CamZ = Find(Names.Objects.MainCamera)?.GetComponent<ForestFeast.Engine.Camera>();

    public void PickTarget() => StartSequence(SetToAnimal);

    public void SetOrthographic() => OrthographicDistance = Picker.OrthographicZoom;

    public void ZoomCamera()
    {
        // The later zoom wins: running both would hold the size still for good.
        StopSequence(nameof(ZoomOut));
        StartSequence(ZoomIn);
    }

    public void ZoomOutCam()
    {
        StopSequence(nameof(ZoomIn));
        StartSequence(ZoomOut);
    }

    private IEnumerator SetToAnimal()
    {
        if (CamZ != null) CamPos = CamZ.GameObject.Position;
        NameAnimal = Picker.NameOfAnimal;
        yield return Wait.Seconds(GlideDelay);
        Broadcast(Names.Objects.MainCamera, Names.Messages.LerpCam);
        yield return Wait.Seconds(0);
    }

    private IEnumerator ZoomIn()
    {
        yield return Wait.Seconds(ZoomInDelay);
        while (CamZ != null && CamZ.OrthographicSize > OrthographicDistance)
        {
            CamZ.OrthographicSize -= ZoomStep;
            yield return Wait.Seconds(StepWait);
        }
        yield return null;
    }

    private IEnumerator ZoomOut()
    {
        Broadcast(Names.Objects.MainCamera, Names.Messages.LerpBack);
        yield return Wait.Seconds(ZoomOutDelay);
        while (CamZ != null && CamZ.OrthographicSize < ZoomOutSize)
        {
            CamZ.OrthographicSize += ZoomStep;
            yield return Wait.Seconds(StepWait);
        }
    }
}
