namespace Varn;

/// <summary>The pets that fight beside the towers; a level without a pet manager has none.</summary>
public class PetManager : Singleton<PetManager>
{
    public List<Unit> activePetList = new();

    public static List<Unit> GetActivePetList() => HasInstance ? Instance.activePetList : new List<Unit>();
}
