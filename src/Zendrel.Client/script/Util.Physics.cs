using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Physics;

namespace Zendrel;

public static partial class Util
{
    /// <summary>Sets the rigid body's constraint flags to n.</summary>
    public static void SetRigidbody(Component rd, int n) => BodyOf(rd).Constraints = (RigidbodyConstraints)n;

    /// <summary>Adds force ve to the rigid body with force mode mode.</summary>
    public static void AddForce(Component rd, Vector3 ve, int mode) => BodyOf(rd).AddForce(ve, (ForceMode)mode);

    /// <summary>Type 1 sets the bounce combine mode, type 0 the friction combine mode; then a friction in 0..1 is set.</summary>
    public static void SetPhysicMaterialCombine(Component collider, int type, int nCombine, float dynamicFriction)
    {
        var material = (collider as Collider ?? collider.SceneObject.GetComponent<Collider>()
            ?? throw new InvalidOperationException("'" + collider.Name + "' has no collider")).Material;
        if (type == 1) material.BounceCombine = (PhysicMaterialCombine)nCombine;
        else if (type == 0) material.FrictionCombine = (PhysicMaterialCombine)nCombine;
        if (dynamicFriction >= 0 && dynamicFriction <= 1) material.DynamicFriction = dynamicFriction;
    }

    static Rigidbody BodyOf(Component rd) =>
        rd as Rigidbody ?? rd.SceneObject.GetComponent<Rigidbody>() ?? throw new InvalidOperationException("'" + rd.Name + "' has no rigid body");
}
