namespace Varn;

/// <summary>The player's tutorial progress: one record, the whole of the save file "Tutorial.qel".</summary>
public class TutorialData
{
    /// <summary>The player skipped the tutorials.</summary>
    public bool Skipped;

    /// <summary>The tutorials finished, in the order they finished.</summary>
    public List<TutorialType> FinishedTutorialIdx;

    public TutorialData()
    {
        FinishedTutorialIdx = new List<TutorialType>();
    }

    /// <summary>A record with every tutorial finished, <see cref="TutorialType.None"/> included, in declaration order.</summary>
    public static TutorialData GetFinishData()
    {
        var data = new TutorialData();
        data.FinishedTutorialIdx.AddRange(Enum.GetValues<TutorialType>());
        return data;
    }
}
