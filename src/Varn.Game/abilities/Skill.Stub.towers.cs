// stub: replaced by the owner's code
namespace Varn;

public abstract partial class Skill
{
    public virtual void FixedUpdate()
    {
    }
}
