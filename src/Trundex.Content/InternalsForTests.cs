using System.Runtime.CompilerServices;

// The content tests check body styles and layouts, which are internal to the generator.
[assembly: InternalsVisibleTo("Trundex.Content.Tests")]
