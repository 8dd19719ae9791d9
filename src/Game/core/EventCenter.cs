using System.Text;

/// <summary>
/// Process-wide event hub. Components register listeners for an <see cref="EventDefine"/> code when
/// they are created and remove the same listeners when they are destroyed; any code may broadcast.
/// All listeners of one code share one kind (<see cref="CallBack"/> with 0–5 parameters); mixing kinds
/// throws. A broadcast calls the listeners synchronously, in the order they were added, on the
/// caller's thread. Main thread only: there is no lock.
/// </summary>
public static class EventCenter
{
    // A code maps to an immutable multicast delegate (null while it holds no listener), so a
    // broadcast that reads the entry once is unaffected by listeners added or removed meanwhile.
    private static readonly Dictionary<EventDefine, Delegate?> m_EventTable = new();

    /// <summary>Number of codes that currently have an entry (tests and tools).</summary>
    internal static int EntryCount => m_EventTable.Count;

    /// <summary>Listeners registered over all codes (tests and tools: a scene that leaves some behind leaks them).</summary>
    internal static int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var d in m_EventTable.Values) n += d?.GetInvocationList().Length ?? 0;
            return n;
        }
    }

    /// <summary>True when <paramref name="eventType"/> has an entry, with or without listeners.</summary>
    internal static bool HasEntry(EventDefine eventType) => m_EventTable.ContainsKey(eventType);

    /// <summary>Forgets every entry. The table otherwise lives for the whole process; tests start from empty with it.</summary>
    internal static void Clear() => m_EventTable.Clear();

    // ---- add ----

    public static void AddListener(EventDefine eventType, CallBack? callBack)
    {
        OnListenerAdding(eventType, typeof(CallBack));
        m_EventTable[eventType] = (CallBack?)m_EventTable[eventType] + callBack;
    }

    public static void AddListener<T>(EventDefine eventType, CallBack<T>? callBack)
    {
        OnListenerAdding(eventType, typeof(CallBack<T>));
        m_EventTable[eventType] = (CallBack<T>?)m_EventTable[eventType] + callBack;
    }

    public static void AddListener<T, X>(EventDefine eventType, CallBack<T, X>? callBack)
    {
        OnListenerAdding(eventType, typeof(CallBack<T, X>));
        m_EventTable[eventType] = (CallBack<T, X>?)m_EventTable[eventType] + callBack;
    }

    public static void AddListener<T, X, Y>(EventDefine eventType, CallBack<T, X, Y>? callBack)
    {
        OnListenerAdding(eventType, typeof(CallBack<T, X, Y>));
        m_EventTable[eventType] = (CallBack<T, X, Y>?)m_EventTable[eventType] + callBack;
    }

    public static void AddListener<T, X, Y, Z>(EventDefine eventType, CallBack<T, X, Y, Z>? callBack)
    {
        OnListenerAdding(eventType, typeof(CallBack<T, X, Y, Z>));
        m_EventTable[eventType] = (CallBack<T, X, Y, Z>?)m_EventTable[eventType] + callBack;
    }

    public static void AddListener<T, X, Y, Z, W>(EventDefine eventType, CallBack<T, X, Y, Z, W>? callBack)
    {
        OnListenerAdding(eventType, typeof(CallBack<T, X, Y, Z, W>));
        m_EventTable[eventType] = (CallBack<T, X, Y, Z, W>?)m_EventTable[eventType] + callBack;
    }

    // ---- remove ----

    public static void RemoveListener(EventDefine eventType, CallBack? callBack)
    {
        OnListenerRemoving(eventType, typeof(CallBack));
        m_EventTable[eventType] = (CallBack?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T>(EventDefine eventType, CallBack<T>? callBack)
    {
        OnListenerRemoving(eventType, typeof(CallBack<T>));
        m_EventTable[eventType] = (CallBack<T>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T, X>(EventDefine eventType, CallBack<T, X>? callBack)
    {
        OnListenerRemoving(eventType, typeof(CallBack<T, X>));
        m_EventTable[eventType] = (CallBack<T, X>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T, X, Y>(EventDefine eventType, CallBack<T, X, Y>? callBack)
    {
        OnListenerRemoving(eventType, typeof(CallBack<T, X, Y>));
        m_EventTable[eventType] = (CallBack<T, X, Y>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T, X, Y, Z>(EventDefine eventType, CallBack<T, X, Y, Z>? callBack)
    {
        OnListenerRemoving(eventType, typeof(CallBack<T, X, Y, Z>));
        m_EventTable[eventType] = (CallBack<T, X, Y, Z>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T, X, Y, Z, W>(EventDefine eventType, CallBack<T, X, Y, Z, W>? callBack)
    {
        OnListenerRemoving(eventType, typeof(CallBack<T, X, Y, Z, W>));
        m_EventTable[eventType] = (CallBack<T, X, Y, Z, W>?)m_EventTable[eventType] - callBack;
        OnListenerRemoved(eventType);
    }

    // ---- broadcast ----

    /// <summary>Calls every listener of <paramref name="eventType"/>; a code nobody registered for is ignored.</summary>
    public static void Broadcast(EventDefine eventType)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack callBack) throw BroadcastMismatch(eventType);
        callBack();
    }

    public static void Broadcast<T>(EventDefine eventType, T arg)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T> callBack) throw BroadcastMismatch(eventType);
        callBack(arg);
    }

    public static void Broadcast<T, X>(EventDefine eventType, T arg1, X arg2)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T, X> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2);
    }

    public static void Broadcast<T, X, Y>(EventDefine eventType, T arg1, X arg2, Y arg3)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T, X, Y> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2, arg3);
    }

    public static void Broadcast<T, X, Y, Z>(EventDefine eventType, T arg1, X arg2, Y arg3, Z arg4)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T, X, Y, Z> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2, arg3, arg4);
    }

    public static void Broadcast<T, X, Y, Z, W>(EventDefine eventType, T arg1, X arg2, Y arg3, Z arg4, W arg5)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return;
        if (d is not CallBack<T, X, Y, Z, W> callBack) throw BroadcastMismatch(eventType);
        callBack(arg1, arg2, arg3, arg4, arg5);
    }

    // ---- checks ----

    /// <summary>
    /// Creates an empty entry for a new code and refuses a listener of another kind than the one
    /// already stored. A refused add leaves the entry as it was.
    /// </summary>
    private static void OnListenerAdding(EventDefine eventType, Type listenerKind)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            m_EventTable.Add(eventType, null);
            return;
        }
        if (d is not null && d.GetType() != listenerKind)
        {
            throw new Exception(string.Format(
                "尝试为事件{0}添加不同类型的委托，当前事件所对应的委托是{1}，要添加的委托类型为{2}",
                eventType, KindName(d.GetType()), KindName(listenerKind)));
        }
    }

    /// <summary>Refuses a removal for an unknown code, an entry with no listeners, or a listener of another kind.</summary>
    private static void OnListenerRemoving(EventDefine eventType, Type listenerKind)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            throw new Exception(string.Format("移除监听错误：没有事件码{0}", eventType));
        }
        if (d is null)
        {
            throw new Exception(string.Format("移除监听错误：事件{0}没有对应的委托", eventType));
        }
        if (d.GetType() != listenerKind)
        {
            throw new Exception(string.Format(
                "移除监听错误：尝试为事件{0}移除不同类型的委托，当前委托类型为{1}，要移除的委托类型为{2}",
                eventType, KindName(d.GetType()), KindName(listenerKind)));
        }
    }

    /// <summary>Drops the entry of a code whose last listener has just been removed.</summary>
    private static void OnListenerRemoved(EventDefine eventType)
    {
        if (m_EventTable[eventType] is null) m_EventTable.Remove(eventType);
    }

    private static Exception BroadcastMismatch(EventDefine eventType) =>
        new(string.Format("广播事件错误：事件{0}对应委托具有不同的类型", eventType));

    /// <summary>Readable kind name for messages: "CallBack", "CallBack&lt;Int32&gt;", "CallBack&lt;String, Single&gt;".</summary>
    internal static string KindName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var sb = new StringBuilder();
        string name = type.Name;
        int tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(KindName(args[i]));
        }
        return sb.Append('>').ToString();
    }
}
