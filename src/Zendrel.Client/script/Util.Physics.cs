using System.Numerics;
using Zendrel.Engine;

namespace Zendrel;

// Rigid bodies and physic materials are not in the engine yet: these fail naming the missing facility.
public static partial class Util
{
    const string Physics = "physics (rigid bodies and physic materials)";

    /// <summary>Sets the rigid body's constraint flags to n.</summary>
    public static void SetRigidbody(Component rd, int n) =>
        throw new MissingFacilityException(nameof(SetRigidbody), Physics);

    /// <summary>Adds force ve to the rigid body with force mode mode.</summary>
    public static void AddForce(Component rd, Vector3 ve, int mode) =>
        throw new MissingFacilityException(nameof(AddForce), Physics);

    /// <summary>Type 1 sets the bounce combine mode, type 0 the friction combine mode; then a friction in 0..1 is set.</summary>
    public static void SetPhysicMaterialCombine(Component collider, int type, int nCombine, float dynamicFriction) =>
        throw new MissingFacilityException(nameof(SetPhysicMaterialCombine), Physics);
}
