namespace Nimbrel.LevelEditor;

/// <summary>The link colours: None (not linked) and twenty colours.</summary>
public enum LevelObjectColor
{
    None = 0,
    Interactive1 = 1, Interactive2, Interactive3, Interactive4, Interactive5, Interactive6, Interactive7, Interactive8, Interactive9, Interactive10,
    Interactive11, Interactive12, Interactive13, Interactive14, Interactive15, Interactive16, Interactive17, Interactive18, Interactive19, Interactive20,
}
