/*
 * Turns one component and its parameters into the UTF-8 bytes of its HTML, with a new HtmlRenderer
 * for each call that is disposed before the call completes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Microsoft.AspNetCore.Components;
using Microsoft.AspNetCore.Components.Web;
using Microsoft.Extensions.Logging;

namespace Zandrel.Backend.Web;

/// <summary>Renders a page component to HTML on the server (static rendering: no circuit, no interactivity).</summary>
internal sealed class PageRenderer(IServiceProvider services, ILoggerFactory loggers)
{
    public async Task<byte[]> RenderAsync<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] TPage>(Dictionary<string, object?> parameters)
        where TPage : IComponent
    {
        var renderer = new HtmlRenderer(services, loggers);
        await using (renderer.ConfigureAwait(false))
        {
            var html = await renderer.Dispatcher.InvokeAsync(async () =>
            {
                // HtmlRenderer lets its components be touched only on its own dispatcher, so the
                // markup is read here too. The plain string may then leave the callback.
                var root = await renderer.RenderComponentAsync<TPage>(ParameterView.FromDictionary(parameters)).ConfigureAwait(false);
                return root.ToHtmlString();
            }).ConfigureAwait(false);
            return Encoding.UTF8.GetBytes(html);
        }
    }
}
