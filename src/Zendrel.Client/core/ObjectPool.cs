using Zendrel.Engine;

namespace Zendrel;

/// <summary>Reusable elements: Get takes an idle one (or makes a new one), Release gives it back.</summary>
public class ObjectPool<T> where T : class, new()
{
    readonly Stack<T> m_Stack = new();
    readonly HashSet<T> idle = new(ReferenceEqualityComparer.Instance);
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else
        {
            element = m_Stack.Pop();
            idle.Remove(element);
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Gives an element back. Releasing an element that is already idle is refused after the error line.</summary>
    public void Release(T element)
    {
        if (idle.Contains(element))
        {
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
        idle.Add(element);
    }
}
