using Varn.Engine;

namespace Varn;

/// <summary>
/// One battle map on its own under the battle camera rig, framed as at level start: for looking at the maps.
/// The map comes from --map NAME, else the environment variable VARN_MAP, else the first map.
/// </summary>
public static class MapPreviewScene
{
    public const string Name = "MapPreview";

    public const string MapVariable = "VARN_MAP";

    public static void Build(Scene scene)
    {
        string? name = LaunchSettings.Current.Map ?? Environment.GetEnvironmentVariable(MapVariable);
        if (string.IsNullOrEmpty(name))
        {
            name = BattleMap.AllNames().FirstOrDefault() ?? string.Empty;
        }

        var rig = CameraControl.CreateRig(out var camera);

        CameraControl.CreateBattleSun();

        var template = Resources.Load(BattleMap.Folder + "/" + name);
        if (template is null)
        {
            Log.Error("Map preview: no level template \"" + name + "\"; the maps are " + string.Join(", ", BattleMap.AllNames()));
            return;
        }

        // the rig takes the map's authored view and limits when it starts
        var level = EngineObject.Instantiate(template).GetComponent<LevelPrefab>()!;

        if (BattleMap.AllNames().Contains(name))
        {
            camera.BackgroundColor = Color.FromHex(BattleMap.Load(name).terrain.background) ?? camera.BackgroundColor;
        }

        rig.AnimStart();

        UiKit.ScreenLine("Title", name, 34f, new Vector2(24f, 18f), Palette.Title);

        UiKit.ScreenLine("Info", level.Paths.Length.ToString(CultureInfo.InvariantCulture) + " paths, " + level.Platforms.Length.ToString(CultureInfo.InvariantCulture) + " platforms, " + level.Tr_Gate.Length.ToString(CultureInfo.InvariantCulture) + " gates", 20f, new Vector2(26f, 58f), Palette.Subtitle);
    }
}
