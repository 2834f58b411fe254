using Engine;
using Engine.Physics;

/// <summary>The big 3D button's collider: passes presses and releases to the ask character.</summary>
public sealed class SprayBTCtr : Component, IMouseDownHandler, IMouseUpHandler
{
    public Component? m_Class;

    public void OnMouseDown()
    {
        m_Class = GMManager.HasInstance ? GMManager.Instance.npcCtr : null;
        if (m_Class is NPCCtr npc)
        {
            npc.ClickDownSprayBT();
        }
    }

    public void OnMouseUp()
    {
        m_Class = GMManager.HasInstance ? GMManager.Instance.npcCtr : null;
        if (m_Class is NPCCtr npc)
        {
            npc.ClickUpSprayBT();
        }
    }
}
