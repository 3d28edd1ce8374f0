/*
 * Gives scripts object, material, texture, touch and physics helpers on the component itself. Many
 * pass straight on to Util. The material setters go through MaterialOf, which finds the renderer
 * of the wanted type and throws when it or the material is missing. The texture setters go through
 * WhenTextureArrives, which loads by gameID and path in a coroutine and does its lookup and
 * assignment in a callback.
 */
using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Animation;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.UI;

namespace Zendrel;

// Object helpers for the scripts; all act at once (texture setters once the texture has loaded).
public partial class LuaBehaviour
{
    /// <summary>A copy of the own object at its world pose, named objName, with no parent.</summary>
    public SceneObject CloneSelf(string objName)
    {
        // The null parent puts the copy at the top level; worldPositionStays keeps it where the
        // own object stands even when that one sits under a moved or scaled parent.
        var copy = EngineObject.Instantiate(SceneObject, null, worldPositionStays: true);
        copy.Name = objName;
        return copy;
    }

    public SceneObject CloneObject(SceneObject srcObj, string objName) => Util.CloneObject(srcObj, objName);

    public SceneObject CloneObject(SceneObject srcObj, string objName, bool resetLocalScale) => Util.CloneObject(srcObj, objName, resetLocalScale);

    public void SetLocalRotation(SceneObject obj, Vector3 ve) => Util.SetLocalRotation(obj, ve);

    public void DestroyObj(SceneObject? obj) => Util.DestroyObj(obj);

    /// <summary>
    /// Throws at the call when obj has no MeshRenderer or no material at materialIndex; gameID
    /// takes no part in the lookup.
    /// </summary>
    public void SetMaterialColor(int gameID, SceneObject obj, int materialIndex, Color color, string key) =>
        MaterialOf<MeshRenderer>(obj, materialIndex).SetColor(key, color);

    public void SetMaterialColorAssetsBundle(int gameID, SceneObject obj, int materialIndex, Color color, string key) =>
        SetMaterialColor(gameID, obj, materialIndex, color, key);

    /// <summary>
    /// Looks only for a SkinnedMeshRenderer, so an object with just a MeshRenderer is an error here
    /// and needs SetMaterialColor.
    /// </summary>
    public void SetSkinnedMaterialColor(int gameID, SceneObject obj, int materialIndex, Color color, string key) =>
        MaterialOf<SkinnedMeshRenderer>(obj, materialIndex).SetColor(key, color);

    /// <summary>
    /// The renderer is looked up inside the callback, so a missing renderer or material shows as an
    /// error when the texture arrives, not at this call.
    /// </summary>
    public void SetMaterialTexture(int gameID, SceneObject obj, int materialIndex, string texturePath, string key) =>
        WhenTextureArrives(gameID, texturePath, texture => MaterialOf<MeshRenderer>(obj, materialIndex).SetTexture(key, texture));

    public void SetSkinnedMaterialTexture(int gameID, SceneObject obj, int materialIndex, string texturePath, string key) =>
        WhenTextureArrives(gameID, texturePath, texture => MaterialOf<SkinnedMeshRenderer>(obj, materialIndex).SetTexture(key, texture));

    /// <summary>
    /// Returns before the widget changes; until the texture arrives the widget keeps its present
    /// one.
    /// </summary>
    public void SetUiTexture(int gameID, SceneObject obj, string texturePath) =>
        WhenTextureArrives(gameID, texturePath, texture =>
        {
            // Only obj itself is searched, and only once there is a texture to show.
            var widget = obj.GetComponent<UITexture>() ?? throw new InvalidOperationException("'" + obj.Name + "' has no UITexture");
            widget.MainTexture = texture;
        });

    /// <summary>
    /// Needs no load, so unlike the texture setters it takes effect, or throws, before returning.
    /// </summary>
    public void SetSkinnedMaterialOffset(SceneObject obj, int materialIndex, string key, Vector2 ve2) =>
        MaterialOf<SkinnedMeshRenderer>(obj, materialIndex).SetTextureOffset(key, ve2);

    /// <summary>
    /// Can return null, where MaterialOf turns the same null into an ArgumentOutOfRangeException;
    /// callers must check the result.
    /// </summary>
    public Material? GetMaterialFromRenderer(Renderer renderer, int materialIndex) => Util.GetMaterialByIndex(renderer, materialIndex);

    public void SetShaderForUITexture(Component tex, string name) => Util.SetShaderForUITexture(tex, name);

    public Vector3 getTouchPositionForGameObject(Camera camera, SceneObject obj) => Util.getTouchPositionForGameObject(camera, obj);

    public Vector3 ConvertScreenPositionForGameObject(Camera srcCamera, Camera desCamera, SceneObject src, SceneObject des) =>
        Util.ConvertScreenPositionForGameObject(srcCamera, desCamera, src, des);

    public bool getTouchCollide(Camera camera, SceneObject obj) => Util.getTouchCollide(camera, obj);

    public SceneObject? getTouchCollideObj(Camera camera) => Util.getTouchCollideObj(camera);

    public AnimationClip? GetAnimationClip(Component? at, string name) => Util.GetAnimationClip(at, name);

    public void SetAnimationReverse(Component ani, string key, bool bReverse, float speed) => Util.SetAnimationReverse(ani, key, bReverse, speed);

    public void SetRigidbody(Component rd, int n) => Util.SetRigidbody(rd, n);

    public void AddForce(Component rd, Vector3 ve, int mode) => Util.AddForce(rd, ve, mode);

    public void SetPhysicMaterialCombine(Component collider, int type, int nCombine, float dynamicFriction) =>
        Util.SetPhysicMaterialCombine(collider, type, nCombine, dynamicFriction);

    /// <summary>
    /// NaN compares unequal even to itself, so an equality test cannot find it. Infinities give
    /// false.
    /// </summary>
    public bool IsNaN(float value) => float.IsNaN(value);

    /// <summary>
    /// Shared path of the texture setters: apply runs at most once per arrival, and never for a
    /// null texture.
    /// </summary>
    void WhenTextureArrives(int gameID, string texturePath, Action<Texture2D> apply)
    {
        // Fails before any coroutine starts, so a missing manager is reported to the caller
        // directly.
        var games = GameResManager.Instance ?? throw new InvalidOperationException("no GameResManager in the scene");
        // The coroutine is started on this component, not on the object being textured.
        StartCoroutine(games.LoadTexture(gameID, texturePath, texture =>
        {
            // Tested on arrival because this component can be destroyed while the load runs. A
            // null texture leaves the target as it was.
            if (texture != null && !IsDestroyed) apply(texture);
        }));
    }

    /// <summary>Material number index of obj's renderer of type TRenderer; an error when there is none.</summary>
    internal static Material MaterialOf<TRenderer>(SceneObject obj, int index) where TRenderer : Renderer =>
        Util.GetMaterialByIndex(obj.GetComponent<TRenderer>() ?? throw new InvalidOperationException("'" + obj.Name + "' has no " + typeof(TRenderer).Name), index)
        ?? throw new ArgumentOutOfRangeException(nameof(index), "'" + obj.Name + "' has no material " + index);
}
