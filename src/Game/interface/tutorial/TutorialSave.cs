using Halvorn;

/// <summary>The "tutorial" record: the stage the tutorial stands at.</summary>
public class TutorialSave : ISaveObject
{
    public TutorialStage TutorialStage = TutorialStage.None;

    public void Flush()
    {
        var stage = TutorialController.CurrentTutorialStage;
        if (stage != TutorialStage.None) TutorialStage = stage;
    }
}
