/*
 * Flattens a project file into one record for each element at any depth, as written: conditions
 * are not evaluated and property references are not expanded. Elements registers MSBuild, Open
 * parses the file, and Of passes each descendant through Read and evens out the nulls. Of does not
 * register MSBuild itself, so its caller must already have done so.
 */
using Microsoft.Build.Construction;

namespace Ci.Checks;

/// <summary>The elements of an MSBuild file, as its <see cref="ProjectRootElement"/> holds them.</summary>
internal static class MsBuildXml
{
    /// <summary>Reads <paramref name="path"/> with MSBuild's own XML model.</summary>
    public static IReadOnlyList<MsBuildElement> Elements(string path)
    {
        Msbuild.EnsureRegistered();
        return Open(path);
    }

    /// <summary>
    /// Kept apart from Elements because the runtime loads the MSBuild assemblies when it compiles a
    /// method that uses their types; merged into Elements, that could happen before
    /// EnsureRegistered has run.
    /// </summary>
    private static IReadOnlyList<MsBuildElement> Open(string path)
    {
        // Disposed on return, which is sound only because Of ends in ToList: a lazy result would
        // read the elements afterwards.
        using var collection = new Microsoft.Build.Evaluation.ProjectCollection();
        return Of(ProjectRootElement.Open(path, collection, preserveFormatting: true));
    }

    /// <summary>
    /// Nulls become "" but keep their place, so an item with only Remove="a" gives ["", "", "a",
    /// ""], and ReferencesTestFramework can read Include at Values[0].
    /// </summary>
    public static IReadOnlyList<MsBuildElement> Of(ProjectRootElement root)
        => root.AllChildren.Select(Read).Select(e => e with { Condition = e.Condition ?? "", Values = [.. e.Values.Select(v => v ?? "")] }).ToList();

    // Some attributes are null where an element cannot have them (an item inside a target has no Update).
    private static MsBuildElement Read(ProjectElement element)
        => element switch
        {
            ProjectPropertyElement property => new MsBuildElement(MsBuildElementKind.Property, property.Name, element.Location.Line, element.Condition, [property.Value], false),
            ProjectItemElement item => new MsBuildElement(MsBuildElementKind.Item, item.ItemType, element.Location.Line, element.Condition,
                [item.Include, item.Exclude, item.Remove, item.Update], !string.IsNullOrEmpty(item.Remove)),
            ProjectMetadataElement metadata => new MsBuildElement(MsBuildElementKind.Metadata, metadata.Name, element.Location.Line, element.Condition, [metadata.Value], false),
            ProjectImportElement import => new MsBuildElement(MsBuildElementKind.Import, "Import", element.Location.Line, element.Condition, [import.Project], false),
            ProjectTaskElement task => new MsBuildElement(MsBuildElementKind.Task, task.Name, element.Location.Line, element.Condition, [.. task.Parameters.Values], false),
            ProjectTargetElement target => new MsBuildElement(MsBuildElementKind.Other, "Target", element.Location.Line, element.Condition,
                [target.Inputs, target.Outputs, target.DependsOnTargets, target.BeforeTargets, target.AfterTargets, target.Returns], false),
            _ => new MsBuildElement(MsBuildElementKind.Other, element.ElementName, element.Location.Line, element.Condition, [], false),
        };
}
