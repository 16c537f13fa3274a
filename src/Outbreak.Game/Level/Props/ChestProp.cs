using System.Globalization;
using System.Numerics;
using Outbreak.Engine.Core;
using Outbreak.FirstPerson;

namespace Outbreak.Game.Level.Props;

/// <param name="Chest">"ChestBox1"/"ChestBox2": the trigger, the "Open" animator; the solid body is its child "Body".</param>
/// <param name="DisplayModels">One hidden model per weapon, named after it, in the order the weapons were given.</param>
public sealed record ChestProp(SceneObject Chest, IReadOnlyList<SceneObject> DisplayModels);
