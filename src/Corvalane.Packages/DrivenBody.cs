using Corvalane.Engine;
using Corvalane.Engine.Physics;

namespace Corvalane.Packages;

/// <summary>How a driving component finds the body it moves.</summary>
internal static class DrivenBody
{
    /// <summary>The driver's rigid body, given the tuned mass; null, with a log line, when the object has none.</summary>
    public static RigidBody? Find(Component driver, float massKg)
    {
        var body = driver.Object.Get<RigidBody>();
        if (body is null)
            driver.Log.Write($"{driver.GetType().Name} on '{driver.Object.Name}' has no RigidBody to drive");
        else
            body.Mass = massKg;
        return body;
    }
}
