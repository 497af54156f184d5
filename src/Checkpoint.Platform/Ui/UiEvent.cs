namespace Checkpoint.Platform;

/// <summary>
/// A click (or other UI) event: listeners added in code plus bindings from scene data, each calling an
/// operation of a component with fixed arguments. Invoking runs the bindings in order, then the listeners.
/// </summary>
public sealed class UiEvent
{
    private readonly List<UiEventBinding> bindings = new();
    private Action? listeners;

    /// <summary>Bindings from scene data.</summary>
    public IReadOnlyList<UiEventBinding> Bindings => bindings;

    /// <summary>Adds a binding from scene data; bindings run before code listeners.</summary>
    public void AddBinding(UiEventBinding binding) => bindings.Add(binding);

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action listener) => listeners += listener;

    /// <summary>Removes a code listener (its last subscription).</summary>
    public void RemoveListener(Action listener) => listeners -= listener;

    /// <summary>Removes every code listener; the bindings from scene data stay.</summary>
    public void RemoveAllListeners() => listeners = null;

    /// <summary>Calls the bindings in order, then the code listeners.</summary>
    public void Invoke()
    {
        foreach (var b in bindings) b.Invoke();
        listeners?.Invoke();
    }

    /// <summary>A copy for a copied object: bindings retargeted through <paramref name="map"/>; code listeners are not copied.</summary>
    internal UiEvent CopyRemapped(Func<object, object> map)
    {
        var copy = new UiEvent();
        foreach (var b in bindings) copy.bindings.Add(b.Remapped(map));
        return copy;
    }
}

/// <summary>One scene-data binding: a component's operation, resolved when the scene loads, with its arguments.</summary>
public sealed class UiEventBinding
{
    private readonly Action<Component, object?[]> call;

    /// <summary>A binding of <paramref name="operation"/> on <paramref name="target"/>, called through <paramref name="call"/>.</summary>
    public UiEventBinding(Component target, string operation, object?[] arguments, Action<Component, object?[]> call)
    {
        Target = target;
        Operation = operation;
        Arguments = arguments;
        this.call = call;
    }

    /// <summary>The component whose operation is called.</summary>
    public Component Target { get; internal set; }

    /// <summary>The operation's name.</summary>
    public string Operation { get; }

    /// <summary>The arguments from scene data, already of the parameter types.</summary>
    public object?[] Arguments { get; }

    internal UiEventBinding Remapped(Func<object, object> map)
    {
        var args = new object?[Arguments.Length];
        for (int i = 0; i < args.Length; i++) args[i] = Arguments[i] == null ? null : map(Arguments[i]!);
        return new UiEventBinding((Component)map(Target), Operation, args, call);
    }

    /// <summary>Calls the operation on the target with the arguments.</summary>
    public void Invoke()
    {
        // a binding to a destroyed component (or one never made live) does nothing; a disabled or inactive
        // one still runs, as a direct call of the operation would
        if (!Target.IsLive) return;
        call(Target, Arguments);
    }
}
