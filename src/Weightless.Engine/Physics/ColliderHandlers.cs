namespace Weightless.Engine;

/// <summary>
/// Calls the behaviours that listen for a collider's events: those on the collider's object, then those
/// on its rigid body's object when that is another one. Disabled and destroyed behaviours are skipped;
/// a failure is logged and the rest are still called.
/// </summary>
internal static class ColliderHandlers
{
    internal static void Send<THandler, TArg>(Collider collider, TArg arg, Action<THandler, TArg> call, string phase) where THandler : class
    {
        if (collider.IsDestroyed) return;
        var own = collider.SceneObject;
        SendTo(own, arg, call, phase);
        var body = collider.AttachedRigidbody;
        if (body is not null && !body.IsDestroyed && body.SceneObject != own) SendTo(body.SceneObject, arg, call, phase);
    }

    static void SendTo<THandler, TArg>(SceneObject obj, TArg arg, Action<THandler, TArg> call, string phase) where THandler : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not THandler handler || components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try
            {
                call(handler, arg);
            }
            catch (Exception ex)
            {
                obj.World.Log.Exception(ex, behaviour, phase);
            }
        }
    }
}
