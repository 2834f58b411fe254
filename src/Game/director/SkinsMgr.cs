/// <summary>Holds one preview model per skin, named after the skin row; shows the chosen one in the shop.</summary>
public sealed class SkinsMgr : MonoSingleton<SkinsMgr>
{
    public Engine.SceneObject? lastObj;

    public void ShowSkin(ShopData shopData)
    {
        lastObj?.SetActive(false);
        lastObj = SceneObject.FindChild(shopData.name);
        lastObj?.SetActive(true);
    }
}
