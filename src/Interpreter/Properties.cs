using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Interpreter.Tests")]
