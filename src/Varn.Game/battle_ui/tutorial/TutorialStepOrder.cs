namespace Varn;

/// <summary>Whether a step shows its dialogue or its focus first, or both together.</summary>
public enum TutorialStepOrder
{
    DialogueFirst = 0,
    FocusFirst = 1,
    BothAtTheSameTime = 2,
}
