using System.Numerics;
using Engine;
using Engine.Logging;

/// <summary>
/// Hands the room's big button to the ask character when the character has none of its own.
/// The character shows the button by scaling it between zero and its shown scale and presses the
/// cap by moving it between two heights, in the units of its own model; the room's button is
/// drawn at another size, so it sits in a holder that turns those scales and heights into its own.
/// </summary>
public static class BigButtonLink
{
    public const string HolderName = "SprayBTHolder";
    public const float CapUpY = 1.56f;

    public static void Ensure(NPCCtr? npc)
    {
        if (npc is null || npc.SprayBT is not null)
        {
            return;
        }

        // The button waits hidden in the room, so it is looked for among inactive objects too.
        var button = npc.World.AllObjects().FirstOrDefault(o => o.Name == "SprayBT" && o.FindChild("Cap") is not null);
        if (button is null)
        {
            Log.Warning("BigButtonLink: the room has no big button; multiplying and resizing rounds cannot be chosen");
            return;
        }

        var world = npc.World;
        var holder = world.CreateObject(HolderName, button.Parent);
        holder.Transform.Position = button.Transform.Position;
        holder.Transform.LocalScale = NPCCtr.SprayBTShownScale;
        button.SetActive(true);
        var cap = button.FindChild("Cap");
        button.SetParent(holder, keepWorldPlacement: true);
        button.Transform.LocalPosition = Vector3.Zero;

        var capHolder = world.CreateObject("SprayBTUp", holder);
        capHolder.Transform.LocalPosition = new Vector3(0f, CapUpY, 0f);
        cap?.SetParent(capHolder, keepWorldPlacement: true);
        if (button.GetComponent<SprayBTCtr>() is null)
        {
            button.AddComponent<SprayBTCtr>();
        }

        holder.SetActive(false);
        npc.SprayBT = holder;
        npc.SprayBTUp = capHolder;
        Log.Info("BigButtonLink: the room's big button is the ask character's");
    }
}
