using ForestFeast.Engine;

namespace ForestFeast.Parents;

/// <summary>Follows the feedings of the game scene from outside it: every "Puke" an animal is told counts as a wrong
/// food, the "Eat" that ends its feeding records it in the <see cref="PracticeLog"/> with the wrong foods before it.
/// It adds no object and no receiver, so the game runs exactly as without it.</summary>
public sealed class PracticeRecorder
{
    private readonly Runtime _rt;
    private GameObject _feeding;
    private int _wrong;

    private PracticeRecorder(Runtime rt) { _rt = rt; }

    public static void Start(Runtime rt) => rt.MessageDelivered += new PracticeRecorder(rt).OnDelivered;

    private void OnDelivered(GameObject target, string message)
    {
        if (message is not (Names.Messages.Eat or Names.Messages.Puke) || _rt.ActiveSceneName != Names.Scenes.Prototype) return;
        var animal = AnimalTable.OfCopy(target.Name);
        if (animal == null) return;
        if (!ReferenceEquals(target, _feeding)) (_feeding, _wrong) = (target, 0);
        if (message == Names.Messages.Puke) { _wrong++; return; }
        PracticeLog.For(_rt).Record(animal.Name, _wrong);
        (_feeding, _wrong) = (null, 0);
    }
}
