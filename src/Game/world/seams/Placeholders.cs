using System.Numerics;
using Engine;

// Stand-ins for types whose own code arrives with the characters, interface, door and item work.
// Each carries only what the store world touches; the real type replaces it (delete its entry here).
