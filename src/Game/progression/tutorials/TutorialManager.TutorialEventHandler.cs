namespace Quarvel.Tutorials;

public partial class TutorialManager
{
    /// <summary>A notification about <paramref name="tutorial"/>.</summary>
    public delegate void TutorialEventHandler(Tutorial tutorial);
}
