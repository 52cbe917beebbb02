/*
 * Hands the template builders to Templates, each stored under a path string so that a popup can be
 * looked up by its id. Register is the single entry point: it adds the loader overlay under the
 * loader's own path, the popups through Add, and then lets the endgame, tower and world map
 * classes register theirs. The waiting popup has no class of its own, so its template is built
 * here.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Registers the popup templates under "Popups/" + the popup's id, the loader overlay's template, and the world
/// map's templates.
/// </summary>
public static class PopupTemplates
{
    public static void Register()
    {
        Templates.Register(Loader.TemplatePath, Loader.BuildTemplate);
        Add(PopupID.PopupMessage, PopupMessage.BuildTemplate);
        Add(PopupID.PopupLoading, BuildLoading);
        Add(PopupID.PopupSetting, PopupSetting.BuildTemplate);
        Add(PopupID.PopupSettingInGame, PopupSettingInGame.BuildTemplate);
        Add(PopupID.PopupOpenChest, PopupOpenChest.BuildTemplate);
        Add(PopupID.PopupRewardDetail, PopupRewardDetail.BuildTemplate);
        Add(PopupID.PopupBoosterInfo, PopupBoosterInfo.BuildTemplate);
        Add(PopupID.PopupSpecialOffers, PopupSpecialOffers.BuildTemplate);
        EndgameTemplates.Register();
        TowerLayout.Register();
        WorldMapLayout.Register();
        Add(PopupID.PopupSpin, PopupSpin.BuildTemplate);
        Add(PopupID.PopupDailyReward, PopupDailyReward.BuildTemplate);
        Add(PopupID.PopupIdleReward, PopupIdleReward.BuildTemplate);
    }

    /// <summary>
    /// The key comes from the id's text, so PopupMessage is stored as "Popups/PopupMessage";
    /// renaming an id changes its path.
    /// </summary>
    public static void Add(PopupID id, Func<GameObject> builder) => Templates.Register("Popups/" + id, builder);

    /// <summary>The waiting indicator: the plain popup over a dimmed window, with a turning ring of dots.</summary>
    public static GameObject BuildLoading() => Templates.Create(nameof(PopupID.PopupLoading), go =>
    {
        go.SetActive(false);
        var root = RectTransform.Of(go);
        root.Stretch();
        // The dim layer covers the whole window and takes pointer hits, so buttons underneath
        // cannot be pressed while waiting.
        UiKit.Stretch(UiKit.Picture(root, "Dim", UiKit.Flat(), PopupLayout.Dim)).RaycastTarget = true;
        var disc = UiKit.Picture(root, "Backing", UiKit.Disc(), new Color(0.05f, 0.07f, 0.14f, 0.9f));
        UiKit.PlaceCentre(disc.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        PopupLayout.Spinner(disc.RectTransform, new Vector2(84f, 84f));
        go.AddComponent<Popup>().popupID = PopupID.PopupLoading;
    });
}
