using Platform.Content;
using TestKit;

namespace Play.Tests;

/// <summary>The program's exit code tells whether the run's content loaded: a file that failed fails the run, though the game went on without it.</summary>
public sealed class ContentFailureExitTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ARunWhoseContentFailedToLoadExitsWithOne(bool damaged, int exitCode)
    {
        var root = TempFiles.CopyOf(ContentLoader.DefaultRoot);
        if (damaged)
        {
            var template = Path.Combine(root, "Assets", "Managers", "EffectManager.json");
            File.WriteAllBytes(template, File.ReadAllBytes(template)[..40]);
        }

        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(exitCode, Program.Main(["--frames", "120", "--quiet", "--content", root, "--profile", TempFiles.NewPath("profile.json")]));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(damaged ? "Content failed to load: 1 file(s); see the errors above." : string.Empty, error.ToString().Trim());
    }
}
