global using Schoolyard.Engine;
