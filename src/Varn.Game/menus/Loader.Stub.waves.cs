// stub: replaced by the owner's code
using Varn.Engine;

namespace Varn;

public partial class Loader : Behaviour
{
    /// <summary>
    /// Looks for a live Loader first and creates one on a new object when none is found.
    /// </summary>
    public static Loader GetInstance() => FindObjectOfType<Loader>() ?? new GameObject("UILoader").AddComponent<Loader>();

    public void LoadScene(string name, bool autoContinue) => SceneManager.LoadScene(name);
}
