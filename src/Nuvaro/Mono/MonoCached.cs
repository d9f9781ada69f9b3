namespace Nuvaro;

/// <summary>
/// Component base that keeps its own transform and object in fields, so per-frame and per-step code reads
/// them without asking the engine each time. A cached reference that died is fetched again.
/// </summary>
public abstract class MonoCached : Behaviour
{
    [NonSerialized] GameObject? _gameObject;
    [NonSerialized] Transform? _transform;

    public Transform transformCached
    {
        get
        {
            if (!IsAlive(_transform)) _transform = transform;
            return _transform!;
        }
    }

    public GameObject gameObjectCached
    {
        get
        {
            if (!IsAlive(_gameObject)) _gameObject = gameObject;
            return _gameObject!;
        }
    }
}
