using System.Text.Json;

namespace Zandrel.Backend.Tests.Support;

/// <summary>What every error answer must be: the JSON report, with a message that says what is wrong without repeating the request.</summary>
internal static class ErrorReport
{
    /// <summary>
    /// Text a client could send to see it come back: a letter no message of ours has, a control character, a forged
    /// line after CR LF and a 12 KB literal. <see cref="AssertIs"/> fails on a message holding any of it.
    /// </summary>
    public static readonly string Hostile = "Ж\u0007\r\nX-Forged: yes\r\n" + string.Concat(Enumerable.Repeat("echo", 3 * 1024));

    /// <summary><see cref="Hostile"/> written as a JSON string's content (escaped), for requests that are well-formed JSON.</summary>
    public static readonly string HostileEscaped = JsonEncodedText.Encode(Hostile).ToString();

    private const int MaxMessageLength = 200;

    public static void AssertIs(string answer, int status, string error)
    {
        using var json = JsonDocument.Parse(answer);
        Assert.Equal(status, json.RootElement.GetProperty("code").GetInt32());
        Assert.Equal(error, json.RootElement.GetProperty("error").GetString());
        var message = json.RootElement.GetProperty("errorMessage").GetString();
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.True(message.Length <= MaxMessageLength, $"{message.Length} characters: {message[..Math.Min(message.Length, 300)]}");
        Assert.DoesNotContain(message, char.IsControl);
        foreach (var echo in new[] { "Ж", "X-Forged", "echoecho" })
        {
            Assert.DoesNotContain(echo, message, StringComparison.Ordinal);
        }
    }
}
