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

    public void AddBinding(UiEventBinding binding) => bindings.Add(binding);

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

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

    public UiEventBinding(Component target, string operation, object?[] arguments, Action<Component, object?[]> call)
    {
        Target = target;
        Operation = operation;
        Arguments = arguments;
        this.call = call;
    }

    public Component Target { get; internal set; }

    public string Operation { get; }

    public object?[] Arguments { get; }

    internal UiEventBinding Remapped(Func<object, object> map)
    {
        var args = new object?[Arguments.Length];
        for (int i = 0; i < args.Length; i++) args[i] = Arguments[i] == null ? null : map(Arguments[i]!);
        return new UiEventBinding((Component)map(Target), Operation, args, call);
    }

    public void Invoke()
    {
        // a binding to a destroyed component (or one never made live) does nothing; a disabled or inactive
        // one still runs, as a direct call of the operation would
        if (!Target.IsLive) return;
        call(Target, Arguments);
    }
}
