/*
 * Pins how secrets are masked: null and empty get words of their own, up to eight characters
 * become bare asterisks, and nine or more keep the last four.
 */
using Platform.Sdk;

namespace Platform.Tests.Sdk;

public sealed class SdkSecretTests
{
    [Theory]
    [InlineData(null, "(none)")]
    [InlineData("", "(empty)")]
    [InlineData("abc", "****")]
    [InlineData("12345678", "****")]
    [InlineData("123456789", "****6789")]
    [InlineData("AbCdEfGhIjKlMnOpQrStUvWxYz0123456789", "****6789")]
    public void A_secret_shows_only_its_last_four_characters_and_only_when_long_enough(string? secret, string expected)
    {
        Assert.Equal(expected, SdkSecret.Mask(secret));
    }
}
