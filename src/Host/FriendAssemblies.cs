using System.Runtime.CompilerServices;

// The child process of the kill tests drives an update step by step.
[assembly: InternalsVisibleTo("UpdateRunner")]
