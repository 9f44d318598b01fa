// Each type here breaks one xUnit rule that keeps tests discoverable: the build of every test project with this file must fail, reporting each (docs/ci.md).

namespace CiProbe;

// xUnit1000: a test class that is not public.
internal sealed class NotPublicTests
{
    [Xunit.Fact]
    public void Runs() { }
}

// xUnit1002: two test attributes.
public sealed class TwoAttributesTests
{
    [Xunit.Fact]
    [Xunit.Theory]
    public void Runs() { }
}

// xUnit1008 and xUnit1013: rows on a method that is no theory; a public method without a test attribute.
public sealed class UnmarkedTests
{
    [Xunit.Fact]
    public void Runs() { }

    [Xunit.InlineData(1)]
    public void Rows(int row) => Xunit.Assert.Equal(1, row);

    public void Unmarked() { }
}

// xUnit1024: overloads.
public sealed class OverloadTests
{
    [Xunit.Fact]
    public void Runs() { }

    private void Runs(int row) => Xunit.Assert.Equal(1, row);
}

// xUnit1025: the same row twice.
public sealed class TwiceTests
{
    [Xunit.Theory]
    [Xunit.InlineData(1)]
    [Xunit.InlineData(1)]
    public void Runs(int row) => Xunit.Assert.Equal(1, row);
}

// xUnit1027: a collection definition that is not public.
[Xunit.CollectionDefinition("CiProbe")]
internal sealed class NotPublicCollection { }

// xUnit1029: a local function as a test.
public sealed class LocalFunctionTests
{
    [Xunit.Fact]
    public void Runs()
    {
        [Xunit.Fact]
        static void Local() { }
        Local();
    }
}

// xUnit1032: a test class nested in a generic class.
public sealed class Generic<T>
{
    public sealed class NestedTests
    {
        [Xunit.Fact]
        public void Runs() { }
    }
}

// xUnit1043: a test attribute whose constructor is not public.
public sealed class NotPublicFactAttribute : Xunit.FactAttribute
{
    internal NotPublicFactAttribute() { }
}

public sealed class NotPublicAttributeTests
{
    [NotPublicFact]
    public void Runs() { }
}
