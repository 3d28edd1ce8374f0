/*
 * Renders one class list from ScriptApi both as Markdown and as Lua annotations, so the two files
 * describe the same API.
 */
using Zendrel;
using Zendrel.Lua;

// Writes docs/script-api.md and content/api/zendrel.lua below the repository root given, each only when it changed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zendrel.ScriptApi REPOSITORY-ROOT");
    return 2;
}
var classes = ScriptApi.Classes();
var root = Path.GetFullPath(args[0]);
WriteIfChanged(Path.Combine(root, ScriptApi.ReferenceFile), LuaApiMarkdown.Write(classes));
WriteIfChanged(Path.Combine(root, ScriptApi.AnnotationFile), LuaApiAnnotations.Write(classes));
return 0;

static void WriteIfChanged(string path, string text)
{
    // A missing file counts as changed; one with equal text is left untouched and prints nothing.
    if (File.Exists(path) && File.ReadAllText(path) == text) return;
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text);
    Console.WriteLine("wrote " + path);
}
