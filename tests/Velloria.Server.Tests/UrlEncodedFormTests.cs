/*
 * Checks that UrlEncodedForm.Find decodes the request field from raw form bytes and counts how
 * often it occurs.
 */
using System.Text;
using Velloria.Server.Transport;

namespace Velloria.Server.Tests;

/// <summary>The request field read out of a form body in place, decoded as a form decoder would.</summary>
public sealed class UrlEncodedFormTests
{
    /// <summary>
    /// When the field is repeated, the last value is returned with the count 2. A percent sign
    /// without two hex digits after it stays as it is, and a field without "=" has an empty value,
    /// not null.
    /// </summary>
    [Theory]
    [InlineData("request=%7B%7D", "{}", 1)]
    [InlineData("a=1&request=x+y%2Bz&b=2", "x y+z", 1)]
    [InlineData("requ%65st=encoded+name", "encoded name", 1)]
    [InlineData("request+=not+the+field", null, 0)]
    [InlineData("request", "", 1)]
    [InlineData("request=", "", 1)]
    [InlineData("&&request=%E7%8E%AB%E7%91%B0&", "玫瑰", 1)]
    [InlineData("request=1&request=2", "2", 2)]
    [InlineData("request=100%&x=%zz", "100%", 1)]
    [InlineData("", null, 0)]
    public void FindsTheFieldAndCountsIt(string body, string? value, int count)
    {
        // The extra bytes lie past the length given to Find and must not show up in the value.
        var bytes = Encoding.UTF8.GetBytes(body + "#padding");
        var (found, times) = UrlEncodedForm.Find(bytes, Encoding.UTF8.GetByteCount(body), "request"u8);
        Assert.Equal(count, times);
        Assert.Equal(value, found is null ? null : Encoding.UTF8.GetString(found));
    }
}
