using System.Numerics;
using Zendrel.Engine;
using Zendrel.Engine.Rendering;
using Zendrel.Engine.Web;
using Zendrel.Lua;

// Engine types the scripts use, as globals under their own names.
[assembly: LuaBindType(typeof(EngineObject), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(Transform),
    typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4), typeof(Color),
    typeof(Log), typeof(Time), typeof(Application), typeof(Screen), typeof(SceneManager), typeof(WebRequest), typeof(WebForm))]
