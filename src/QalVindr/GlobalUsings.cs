// The vocabulary every window, page and screen of the app is written in: the engine's scene, controls, layout,
// text and colours, the app's own texts and its UI kit. Imported once here rather than at the head of each file.
global using System.Numerics;
global using QalVindr.language;
global using QalVindr.Platform.Layout;
global using QalVindr.Platform.Rendering;
global using QalVindr.Platform.SceneGraph;
global using QalVindr.Platform.Text;
global using QalVindr.Platform.UI;
global using QalVindr.shell.kit;
