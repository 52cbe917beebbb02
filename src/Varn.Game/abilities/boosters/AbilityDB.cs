using Varn.Engine;

namespace Varn;

/// <summary>The authored boosters, from the resource "DB/AbilityDB", with their numbers taken from the booster table on first use.</summary>
public class AbilityDB : Behaviour
{
    public const string ResourcePath = "DB/AbilityDB";

    public Sprite? rscIcon;
    public List<Ability> abilityList = new();

    public static AbilityDB? instance;

    public static string[] label = Array.Empty<string>();

    /// <summary>The database component of the resource; none when the resource cannot be loaded.</summary>
    public static AbilityDB? LoadDB() => Resources.Load(ResourcePath)?.GetComponent<AbilityDB>();

    public static AbilityDB? Init()
    {
        if (instance == null)
        {
            instance = LoadDB();
            if (instance != null)
            {
                foreach (var ability in instance.abilityList.ToList())
                {
                    QelExtensions.LoadCsv(ability);
                }
            }
        }

        return instance;
    }

    public static AbilityDB? GetDB() => Init();

    public static List<Ability> GetList() => Init()?.abilityList ?? new List<Ability>();
}
