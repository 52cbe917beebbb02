namespace Varn;

/// <summary>The battle canvases a step can hide or show: the booster bar and the double speed and damage bar.</summary>
public enum TutorialGameCanvas
{
    None = 0,
    Ability = 1,
    X2 = 2,
}
