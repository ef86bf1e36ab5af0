using Trundex.Platform.Share;

namespace Trundex.Platform.Tests.Share;

public sealed class ShareMessageTests
{
    /// <summary>
    /// The first row's link keeps its own leading space, so two spaces precede it.
    /// </summary>
    [Theory]
    [InlineData("I have captured This with Trundex App Play Store Link  \n", " https://play.google.com/store/apps/details?id=com.tarvok.Trundex",
        "I have captured This with Trundex App Play Store Link  \n  https://play.google.com/store/apps/details?id=com.tarvok.Trundex")]
    [InlineData("Look", "", "Look")]
    [InlineData("Look", "example.com/app", "Look https://example.com/app")]
    [InlineData("", "example.com/app", "https://example.com/app")]
    [InlineData("", "", "")]
    [InlineData("Get it at HTTPS://EXAMPLE.COM/App now", "https://example.com/app", "Get it at HTTPS://EXAMPLE.COM/App now")]
    [InlineData("Look", "fb://page/1", "Look fb://page/1")]
    public void The_link_is_added_once_after_a_space_with_the_secure_scheme_where_it_has_none(string text, string link, string message) =>
        Assert.Equal(message, ShareMessage.Compose(text, link));
}
