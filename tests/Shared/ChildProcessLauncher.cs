/*
 * Starts a child dotnet process that runs one static method of a test assembly, with its output
 * and error streams redirected to the caller. Start makes sure a small launcher assembly exists in
 * the work folder, then builds a "dotnet exec" command line for it. EmitLauncher writes that
 * launcher in IL: its Main reads the assembly path, type name and method name from the first three
 * arguments and hands the rest on as one array. The argument order in Start and the indexes in
 * EmitLauncher must therefore change together.
 */
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Tumblefen.Tests.Shared;

/// <summary>
/// Runs a static method of this test assembly in a separate process, for tests that must kill a process
/// in the middle of its work. The test assembly's own entry point belongs to the test platform, so a tiny
/// launcher assembly is emitted whose entry point loads this assembly and calls
/// <c>method(string[] arguments)</c>; it runs on the same runtime as the tests.
/// </summary>
internal static class ChildProcessLauncher
{
    /// <summary>
    /// With a null environment the child simply inherits the variables of this process.
    /// </summary>
    public static Process Start(MethodInfo method, string workDirectory, params string[] arguments) =>
        Start(method, workDirectory, environment: null, arguments);

    /// <summary>As <see cref="Start(MethodInfo, string, string[])"/>, with variables set in the child's environment.</summary>
    public static Process Start(MethodInfo method, string workDirectory, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        string launcherPath = Path.Combine(workDirectory, "ChildLauncher.dll");
        // The launcher holds nothing about the method to call, so one copy serves later starts in
        // the same folder. The folder itself must already exist.
        if (!File.Exists(launcherPath))
        {
            EmitLauncher(launcherPath);
        }
        Assembly testAssembly = method.DeclaringType!.Assembly;
        // For Tests.dll this is Tests.runtimeconfig.json beside it. The launcher has no such file
        // of its own, so the path is passed explicitly.
        string runtimeConfig = Path.ChangeExtension(testAssembly.Location, ".runtimeconfig.json");

        // Redirection and a changed environment both need UseShellExecute off. The caller should
        // drain both streams, because a child that fills a pipe blocks.
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Options for the host must precede the launcher path; what follows that path reaches
        // Main, so the test assembly becomes args[0]. The full name is needed because
        // Assembly.GetType looks types up by namespace and name.
        foreach (string argument in new[] { "exec", "--runtimeconfig", runtimeConfig, launcherPath, testAssembly.Location, method.DeclaringType.FullName!, method.Name })
        {
            start.ArgumentList.Add(argument);
        }
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        if (environment is not null)
        {
            // Replaces an inherited variable of the same name and leaves the others in place.
            foreach (var (name, value) in environment) start.Environment[name] = value;
        }
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start " + start.FileName);
    }

    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        // Matches both "dotnet" and "dotnet.exe". When the tests run under another executable,
        // that one could not carry out "exec", so the lookup below is used instead.
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    // static void Main(string[] args) =>
    //     Assembly.LoadFrom(args[0]).GetType(args[1], true).GetMethod(args[2]).Invoke(null, new object[] { args[3..] });
    // LoadFrom also resolves the test assembly's own references from its folder.
    private static void EmitLauncher(string path)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("ChildLauncher"), typeof(object).Assembly);
        TypeBuilder type = assembly.DefineDynamicModule("ChildLauncher")
            .DefineType("ChildLauncher", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        MethodBuilder main = type.DefineMethod(
            "Main", MethodAttributes.Public | MethodAttributes.Static, typeof(void), [typeof(string[])]);
        ILGenerator il = main.GetILGenerator();
        LocalBuilder rest = il.DeclareLocal(typeof(string[]));

        // rest = new string[args.Length - 3]: five arguments leave room for two. Fewer than three
        // would make the length negative and throw.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Ldc_I4_3);
        il.Emit(OpCodes.Sub);
        il.Emit(OpCodes.Newarr, typeof(string));
        il.Emit(OpCodes.Stloc, rest);
        // Array.Copy(args, 3, rest, 0, rest.Length).
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4_3);
        il.Emit(OpCodes.Ldloc, rest);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ldloc, rest);
        il.Emit(OpCodes.Ldlen);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Call, Method(typeof(Array), nameof(Array.Copy), typeof(Array), typeof(int), typeof(Array), typeof(int), typeof(int)));

        // Each result stays on the evaluation stack as the receiver of the next call: the assembly
        // for GetType, the type for GetMethod, the method for Invoke.
        EmitArgument(il, 0);
        il.Emit(OpCodes.Call, Method(typeof(Assembly), nameof(Assembly.LoadFrom), typeof(string)));
        EmitArgument(il, 1);
        // The true for throwOnError: an unknown type name then fails with an exception that names
        // it, not with a null further on.
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Callvirt, Method(typeof(Assembly), nameof(Assembly.GetType), typeof(string), typeof(bool)));
        EmitArgument(il, 2);
        // This overload finds public methods only and throws when the name is overloaded, so the
        // method given to Start must be public, with a name unique in its type.
        il.Emit(OpCodes.Callvirt, Method(typeof(Type), nameof(Type.GetMethod), typeof(string)));
        il.Emit(OpCodes.Ldnull);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Newarr, typeof(object));
        // Storing the element consumes one reference to the array; the duplicate remains as the
        // argument for Invoke. Wrapping rest in an object array makes it the method's single
        // parameter.
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Ldc_I4_0);
        il.Emit(OpCodes.Ldloc, rest);
        il.Emit(OpCodes.Stelem_Ref);
        il.Emit(OpCodes.Callvirt, Method(typeof(MethodBase), nameof(MethodBase.Invoke), typeof(object), typeof(object[])));
        // Main returns nothing, so the stack must be empty at the return; a result from the method
        // is dropped.
        il.Emit(OpCodes.Pop);
        il.Emit(OpCodes.Ret);
        // The type has to be completed before the metadata is generated.
        type.CreateType();

        MetadataBuilder metadata = assembly.GenerateMetadata(out BlobBuilder ilStream, out BlobBuilder fieldData);
        // The image is assembled by hand so that Main can be set as its entry point, which "dotnet
        // exec" needs.
        var image = new ManagedPEBuilder(
            new PEHeaderBuilder(imageCharacteristics: Characteristics.ExecutableImage),
            new MetadataRootBuilder(metadata),
            ilStream,
            fieldData,
            entryPoint: MetadataTokens.MethodDefinitionHandle(main.MetadataToken));
        var blob = new BlobBuilder();
        image.Serialize(blob);
        // CreateNew throws if the file already exists, so an existing launcher is never
        // overwritten.
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        blob.WriteContentTo(file);
    }

    private static void EmitArgument(ILGenerator il, int index)
    {
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4, index);
        il.Emit(OpCodes.Ldelem_Ref);
    }

    /// <summary>
    /// A wrong signature fails here, while emitting, and not later in the child.
    /// </summary>
    private static MethodInfo Method(Type owner, string name, params Type[] parameters) =>
        owner.GetMethod(name, parameters) ?? throw new MissingMethodException(owner.FullName, name);
}
