/*
 * Reduces a symbol's summary comment to one line of plain text, read from the source syntax. Of
 * gathers the comment lines above each declaration, with Strip taking off the slashes, then
 * applies the regexes in a fixed order. The first declaration with a summary wins; without one the
 * result is an empty string.
 */
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Zendrel.Lua.Generator;

/// <summary>The one-paragraph summary of a symbol's "///" comment, as plain text.</summary>
internal static class DocComments
{
    static readonly Regex Summary = new(@"<summary>(.*?)</summary>", RegexOptions.Singleline);
    static readonly Regex Reference = new(@"<(?:see|paramref|typeparamref)\s+(?:cref|name|langword)=""(?:[A-Z]:)?([^""]*)""\s*/>");
    static readonly Regex Tag = new(@"</?[a-zA-Z][^>]*>");
    static readonly Regex Space = new(@"\s+");

    public static string Of(ISymbol symbol)
    {
        foreach (var reference in symbol.DeclaringSyntaxReferences)
        {
            var node = reference.GetSyntax();
            // A field's syntax node is its declarator, but the comment hangs on the whole
            // declaration, two levels up.
            if (node is VariableDeclaratorSyntax) node = node.Parent?.Parent ?? node;
            var text = new StringBuilder();
            foreach (var trivia in node.GetLeadingTrivia())
            {
                // With documentation parsing off, the compiler delivers these lines as ordinary
                // comments, which the second branch picks up.
                if (trivia.IsKind(SyntaxKind.SingleLineDocumentationCommentTrivia))
                    text.Append(Strip(trivia.ToFullString()));
                else if (trivia.IsKind(SyntaxKind.SingleLineCommentTrivia) && trivia.ToString().StartsWith("///"))
                    text.Append(trivia.ToString().Substring(3)).Append(' ');
            }
            var match = Summary.Match(text.ToString());
            if (!match.Success) continue;
            // A reference to T:Foo.Bar leaves "Bar". This must run before Tag, which would delete
            // the reference together with its name.
            var plain = Reference.Replace(match.Groups[1].Value, m => m.Groups[1].Value.Split('.').Last());
            plain = Tag.Replace(plain, "");
            // The ampersand is decoded last, so that an escaped "&amp;lt;" ends as "&lt;" and not
            // as "<".
            plain = plain.Replace("&lt;", "<").Replace("&gt;", ">").Replace("&amp;", "&");
            return Space.Replace(plain, " ").Trim();
        }
        return "";
    }

    static string Strip(string comment) =>
        string.Join(" ", comment.Split('\n').Select(line => line.Trim()).Select(line => line.StartsWith("///") ? line.Substring(3) : line));
}
