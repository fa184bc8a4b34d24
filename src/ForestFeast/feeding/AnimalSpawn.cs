using System.Collections;
using System.Numerics;
using Data;
using Food;
using ForestFeast.Engine;
using UI.Camera;

namespace Spawners;

/// <summary>Places the animals ahead of the guide, one per spawning trigger, in a shuffled order that is drawn
/// again after every pass; once the guide has named an animal it starts the food choice and the camera zoom.</summary>
public class AnimalSpawn : Component
{
    /// <summary>Animals taken from the list per pass: one of each animal of the table.</summary>
    public static readonly int PassLength = AnimalTable.Rows.Count;

    /// <summary>Height added to a placed copy, by copy name; animals not listed keep the height they were placed at.</summary>
    public static readonly IReadOnlyDictionary<string, float> HeightCorrection =
        AnimalTable.Rows.Where(r => r.Lift != 0).ToDictionary(r => r.Copy, r => r.Lift);

    /// <summary>The animal templates; shuffled in place, this is the spawn order.</summary>
    public GameObject[] LandAnimals;
    public GameObject Holder;
    /// <summary>The list animals are taken from: always the same array as <see cref="LandAnimals"/>.</summary>
    public GameObject[] SpawnedArray;
    /// <summary>x and y bound the random offsets; z is not used.</summary>
    public Vector3 AValues;
    private int _randAnimal;
    public GameObject CamHolder;
    public GameObject SizingG;
    public GameObject Pick;
    public string Gname = Names.Objects.Guide;

    public override void OnCreate()
    {
        SpawnedArray = LandAnimals;
        Holder = Find(Names.Objects.HoldAnimals);
        CamHolder = Find(Names.Objects.MainCamera);
        SizingG = Find(Names.Objects.SizingGuide);
        Pick = Find(Names.Objects.Picker);
        ShufflePosition();
        _randAnimal = 0;
    }

    public void ListenForMessage() => AnimalSpawning();

    public void Continue() => StartSequence(WhichAnimal);

    private void AnimalSpawning()
    {
        if (GameObject.Tag == null || !GameObject.Tag.Contains(Names.Tags.Animal, StringComparison.Ordinal)) return;
        CheckType();
        // A list emptied or replaced since the last pass: start again at its beginning rather than read past its end.
        if (SpawnedArray == null || SpawnedArray.Length == 0) return;
        if (_randAnimal >= SpawnedArray.Length) _randAnimal = 0;

        var offset = new Vector3(Random.Range(-AValues.X, -AValues.Y), 1f, Random.Range(AValues.X, AValues.Y));
        var basePoint = GameObject.TransformPoint(new Vector3(0, -2, 0));
        var copy = Instantiate(SpawnedArray[_randAnimal], basePoint + offset, GameObject.Rotation);
        _randAnimal++;
        if (copy != null)
        {
            if (HeightCorrection.TryGetValue(copy.Name, out var height)) copy.Position += new Vector3(0, height, 0);
            copy.SetParent(Holder, keepWorld: true);
        }
        // A pass ends after one of each animal, or earlier when the list is shorter.
        if (_randAnimal == PassLength || _randAnimal >= SpawnedArray.Length) Reset();
    }

    private IEnumerator WhichAnimal()
    {
        yield return Wait.Seconds(1);
        Pick?.GetComponent<Picker>()?.RightFood();
        Broadcast(Find(Gname), Names.Messages.IdleNIdle);
        Walking.Set(CamHolder, false);
        Walking.Set(SizingG, false);
        var zoom = CamHolder?.GetComponent<CameraZoomin>();
        if (zoom == null) yield break;
        zoom.PickTarget();
        zoom.SetOrthographic();
        zoom.ZoomCamera();
    }

    private void Reset()
    {
        ShufflePosition();
        CheckType();
        _randAnimal = 0;
    }

    /// <summary>In-place shuffle: each position takes a uniformly drawn element from itself to the end.</summary>
    private void ShufflePosition() => Shuffle(LandAnimals, Random);

    public static void Shuffle<T>(T[] list, RandomSource random)
    {
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            int j = random.Range(i, list.Length);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void CheckType()
    {
        if (Check.GName == Names.Terrain.Land) SpawnedArray = LandAnimals;
    }
}
