/*
 * Adds nothing to TestManager, giving tests a derived manager type.
 */
namespace Platform.Tests.Content;

public sealed class TestGuiManager : TestManager
{
}
