using Varn.Engine;

namespace Varn;

/// <summary>The showcase and gallery scenes, registered together; the game's own flow never loads them.</summary>
public static class DevScenes
{
    public static void Register()
    {
        SceneManager.Register(UIGalleryScene.Name, UIGalleryScene.Build);
        SceneManager.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        ServicesScene.Register();
        SceneManager.Register(MapPreviewScene.Name, MapPreviewScene.Build);
        SceneManager.Register(CreepGallery.Name, CreepGallery.Build);
        SceneManager.Register(TowerRangeScene.Name, TowerRangeScene.Build);
        LevelSelectScene.Register();
        ShopTourScene.Register();
        EndgameTourScene.Register();
    }
}
