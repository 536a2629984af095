using System;
using System.Collections;
using Velloria.Engine.Net;

namespace Velloria.App.Net;

/// <summary>The form post of one request, as the body of a cooperative task. Holds no state.</summary>
public sealed class HttpRequest
{
    /// <summary>The name of the one form field that carries the request's JSON.</summary>
    public const string FieldName = "request";

    /// <summary>
    /// Posts <paramref name="post"/> as the form field "request" to <paramref name="url"/>, waits until
    /// the post has completed (either way), then calls <paramref name="response"/> with it.
    /// </summary>
    public IEnumerator Request(string url, string post, Action<WebFormRequest>? response) => Request(url, post, null, response);

    /// <summary>As <see cref="Request(string, string, Action{WebFormRequest})"/>, asking for answers in <paramref name="language"/> (null: the server's default).</summary>
    public IEnumerator Request(string url, string post, string? language, Action<WebFormRequest>? response)
    {
        var form = new WebForm { AcceptLanguage = language };
        form.AddField(FieldName, post);
        var www = WebFormRequest.Post(url, form);
        yield return www;
        response?.Invoke(www);
    }
}
