/*
 * Passes physics events to the script table under the names of the engine's own handlers.
 * Collision handlers go through Collided and trigger handlers through Triggered, each behind its
 * own flag, and then to the base class, which puts the table first. Until SetLuaTable has supplied
 * a table, nothing reaches a script.
 */
using Zendrel.Engine;
using Zendrel.Engine.Physics;
using Zendrel.Lua;

namespace Zendrel;

/// <summary>Forwards collisions, triggers and (when enabled) frames to the script table.</summary>
[LuaBind]
public class LuaCollideListener : LuaListener
{
    public bool m_bCallLuaCollision = true;
    public bool m_bCallLuaTrigger = true;
    /// <summary>
    /// Off by default, unlike the two flags above: a script gets frames only after
    /// SetUpdateEnable(true).
    /// </summary>
    public bool m_bCanUpdate;

    [LuaHide]
    public LuaCollideListener() { }

    public void SetUpdateEnable(bool enable) => m_bCanUpdate = enable;
    public void SetCallLuaCollision(bool call) => m_bCallLuaCollision = call;
    public void SetCallLuaTrigger(bool call) => m_bCallLuaTrigger = call;

    protected override void Update()
    {
        // The brackets make an array holding one null, so the script function gets the table and a
        // nil; a bare null would stand for the argument array itself.
        if (m_bCanUpdate) CallLuaTableMethod("Update", [null]);
    }

    void OnCollisionEnter(Collision collision) => Collided("OnCollisionEnter", collision);
    void OnCollisionStay(Collision collision) => Collided("OnCollisionStay", collision);
    void OnCollisionExit(Collision collision) => Collided("OnCollisionExit", collision);
    void OnTriggerEnter(Collider other) => Triggered("OnTriggerEnter", other);
    void OnTriggerStay(Collider other) => Triggered("OnTriggerStay", other);
    void OnTriggerExit(Collider other) => Triggered("OnTriggerExit", other);

    void Collided(string function, Collision collision)
    {
        // Read at each event, so switching it off during a contact also holds back that contact's
        // Exit.
        if (m_bCallLuaCollision) CallLuaTableMethod(function, collision);
    }

    void Triggered(string function, Collider other)
    {
        if (m_bCallLuaTrigger) CallLuaTableMethod(function, other);
    }
}
