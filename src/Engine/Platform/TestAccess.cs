using System.Runtime.CompilerServices;

// The folder and device id rules take the OS and environment as arguments so tests need not touch a real home.
[assembly: InternalsVisibleTo("Engine.Tests")]
