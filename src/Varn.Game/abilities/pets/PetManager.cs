using Varn.Engine;

namespace Varn;

/// <summary>
/// Makes pets and lists the ones in the battle. One manager for the whole run, made on first use; its list holds
/// the pets of the battle being played (a new battle starts it empty, and a destroyed pet leaves it).
/// </summary>
public class PetManager
{
    public const string TemplateFolder = "Pet/";

    private static PetManager? instance;

    public List<UnitPet> activePetList = new();

    public static PetManager Instance => instance ??= new PetManager();

    public static bool HasInstance => instance is not null;

    /// <summary>The pets of the battle; empty while no manager has been made.</summary>
    public static List<UnitPet> GetActivePetList() => instance?.activePetList ?? new List<UnitPet>();

    /// <summary>
    /// A pet of the pet table's row <paramref name="id"/>, made from its template at the main base and set going;
    /// none, with the reason in the log, when the row or its template is missing.
    /// </summary>
    public UnitPet? CreateNewPet(int id)
    {
        var row = Tables.Instance.Pet?.Get(id);
        if (row is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Không có pet nào có id = {0}", id));
            return null;
        }

        string path = TemplateFolder + row.Name;
        var template = ResourcesGame.Load(path);
        var templatePet = template?.GetComponent<UnitPet>();
        if (template is null || templatePet is null)
        {
            Log.Error("Pet " + id.ToString(CultureInfo.InvariantCulture) + ": no pet template at \"" + path + "\"");
            return null;
        }

        var mainBase = QelGameControl.GetMainBase();
        var position = mainBase != null ? mainBase.GetPos() : Vector3.Zero;
        var pet = EngineObject.Instantiate(template, position, Quaternion.Identity).GetComponent<UnitPet>()!;
        pet.Init(row);
        activePetList.Add(pet);
        return pet;
    }

    /// <summary>A new battle begins without the pets of the last one.</summary>
    public static void ClearActivePets() => instance?.activePetList.Clear();

    /// <summary>A pet leaves the list when it is destroyed.</summary>
    internal static void Forget(UnitPet pet) => instance?.activePetList.Remove(pet);
}
