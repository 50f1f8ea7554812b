/*
 * Holds the shared fixture: xunit constructs one GeneratedContent for the collection and passes it
 * to the test classes that carry the collection's name. Tests should only read it, since a change
 * would reach the other classes.
 */
using PebbleStorm.ContentBuilder;
using PebbleStorm.ContentBuilder.Preview;

namespace PebbleStorm.Content.Tests;

/// <summary>Everything the generators make, built once for all the tests that read it.</summary>
public sealed class GeneratedContent
{
    public GeneratedContent()
    {
        Set = new ContentSet();
        ContentBuild.AddGenerated(Set);
        Assets = new ContentSetAssets(Set);
    }

    public ContentSet Set { get; }
    public ContentSetAssets Assets { get; }

    /// <summary>
    /// A missing object fails the test with both names in the message.
    /// </summary>
    public byte[] Object(string archive, string name) =>
        Set.Objects(archive).FirstOrDefault(o => o.Name == name)?.Data
        ?? throw new Xunit.Sdk.XunitException($"\"{archive}\" has no object \"{name}\".");
}

[CollectionDefinition(Name)]
public sealed class GeneratedContentCollection : ICollectionFixture<GeneratedContent>
{
    public const string Name = "generated content";
}
