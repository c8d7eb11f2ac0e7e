/*
 * Checks that an access code matches when it is identical character for character: a blank at
 * either end, another case or a missing last character makes it differ, while two empty texts are
 * equal.
 */
using Gridbots.Game.Account;

namespace Gridbots.Game.Tests.Account;

public sealed class AccessCodeTests
{
    [Theory]
    [InlineData("#account", "#account", true)]
    [InlineData("#account ", "#account", false)]
    [InlineData(" #account", "#account", false)]
    [InlineData("#ACCOUNT", "#account", false)]
    [InlineData("#accoun", "#account", false)]
    [InlineData("", "#account", false)]
    [InlineData("", "", true)]
    public void TheAccessCodeMatchesOnlyCharacterForCharacter(string text, string code, bool matches)
    {
        Assert.Equal(matches, AccountSettings.IsAccessCode(text, code));
        // Texts that an encoding would make alike (lone surrogates) still differ.
        Assert.False(AccountSettings.IsAccessCode(text + '\ud800', code + '\udbff'));
    }
}
