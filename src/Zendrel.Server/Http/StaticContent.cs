/*
 * Registers static-file middleware that serves a file provider's files below RequestPath, with
 * content types set for the suffixes the folder uses. A request that matches no file passes on to
 * the next middleware.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Zendrel.Server.Http;

/// <summary>The content folder as plain files below "/Android/": no listings, nothing outside the folder, no hidden files.</summary>
static class StaticContent
{
    public const string RequestPath = "/Android";

    public static IApplicationBuilder UseContentFolder(this IApplicationBuilder app, IFileProvider folder)
    {
        var types = new FileExtensionContentTypeProvider();
        // The provider starts with the framework's default mappings, and the indexer adds or
        // replaces; Add would throw on a suffix already there, such as .txt.
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".lua"] = "text/plain; charset=utf-8";
        types.Mappings[".sig"] = "text/plain; charset=utf-8";
        types.Mappings[".xml"] = "text/xml; charset=utf-8";
        types.Mappings[".zip"] = "application/zip";
        types.Mappings[".luac"] = "application/octet-stream";
        // Without ServeUnknownFileTypes a file whose suffix has no mapping would not be served.
        return app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = RequestPath,
            FileProvider = folder,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
    }
}
