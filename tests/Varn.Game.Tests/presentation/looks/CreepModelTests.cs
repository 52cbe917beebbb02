/*
 * Checks that the creep models shrink away when they die. Each creep name is run with a death roll
 * of 0 and of 1. The test instantiates the creep's template, sets up its animation, drives the
 * animator parameters by hand and measures the "Model" child.
 */
using Varn.Engine.Animation;

namespace Varn.Game.Tests.Presentation;

public sealed class CreepModelTests : PresentationTest
{
    public CreepModelTests() => CreepModels.Register();

    public static TheoryData<string, float> CreepsAndDeathRolls()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in CreepModels.CreepNames)
        {
            data.Add(name, 0f);
            data.Add(name, 1f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CreepsAndDeathRolls))]
    public void ACreepShrinksAwayOnEitherRollOfTheDeathClip(string name, float roll)
    {
        var creep = EngineObject.Instantiate(Resources.Load(CreepModels.CreepFolder + name)!).GetComponent<UnitCreep>()!;
        creep.InitAnimation();
        var model = creep.Transform.Find("Model")!;
        Assert.Same(UnitAnimatorController.Shared, creep.animator!.Controller!.Base);

        // The roll is set before the flag, so it is already in place when the flag starts the
        // death. Forty frames, about 0.67 s, must then bring the height under 5 percent.
        creep.animator.SetFloat(UnitAnimatorController.RandomDestroyed, roll);
        creep.animator.SetBool(UnitAnimatorController.FlagDestroyed, true);
        Host.RunFrames(40);

        Assert.True(model.LocalScale.Y < 0.05f, name + " keeps a scale of " + model.LocalScale.Y);
    }
}
