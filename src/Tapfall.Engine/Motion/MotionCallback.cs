namespace Tapfall.Engine;

/// <summary>A tween's or animator event's call: a delegate, or a method by name on a component or an object's components.</summary>
internal readonly struct MotionCallback
{
    private readonly Action? action;
    private readonly Action<Component>? call;
    private readonly SceneObject? receiverObject;
    private readonly Component? receiverComponent;
    private readonly string? method;
    private readonly object? argument;
    // The receiver's life when the call was set: a pooled copy that came back is not the receiver.
    private readonly int life;

    public MotionCallback(Action action) { this.action = action; call = null; receiverObject = null; receiverComponent = null; method = null; argument = null; life = 0; }

    /// <summary>A call on a component, made only while it lives the life it had when the call was set.</summary>
    public MotionCallback(Component receiver, Action<Component> call)
    {
        action = null; this.call = call; receiverObject = null; receiverComponent = receiver; method = null; argument = null;
        life = receiver.owner?.Generation ?? 0;
    }

    public MotionCallback(SceneObject receiver, string method, object? argument)
    {
        action = null; call = null; receiverObject = receiver; receiverComponent = null; this.method = method; this.argument = argument;
        life = receiver.Generation;
    }

    public MotionCallback(Component receiver, string method, object? argument)
    {
        action = null; call = null; receiverObject = null; receiverComponent = receiver; this.method = method; this.argument = argument;
        life = receiver.owner?.Generation ?? 0;
    }

    public void Invoke(World world)
    {
        try
        {
            if (action != null) action();
            else if (call != null) { if (ReceiverLives()) call(receiverComponent!); }
            else if (method != null) Send(world);
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            world.ReportError($"callback {method ?? call?.Method.Name ?? "delegate"}: {inner}");
        }
    }

    private void Send(World world)
    {
        if (receiverComponent != null)
        {
            if (!ReceiverLives()) return;
            if (!receiverComponent.SendMessage(method!, argument)) MissingReceiver(receiverComponent.GetType().Name, method!);
            return;
        }
        if (receiverObject == null || !receiverObject.IsAlive || receiverObject.Generation != life) return;
        var handled = false;
        var components = receiverObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAlive && c.SendMessage(method!, argument)) handled = true;
        }
        if (!handled) MissingReceiver(receiverObject.Name, method!);
    }

    private bool ReceiverLives() => receiverComponent!.IsAlive && receiverComponent.owner!.Generation == life;

    private static readonly HashSet<string> warned = new();

    // A misspelt method name would otherwise fail without a trace.
    private static void MissingReceiver(string where, string method)
    {
        lock (warned)
            if (!warned.Add(where + "." + method)) return;
        Log.Warn($"callback {method}: no such method on {where}");
    }
}
