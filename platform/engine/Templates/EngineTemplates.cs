using Wordvale.Engine.Core;
using Wordvale.Engine.Json;
using Wordvale.Engine.Mathematics;
using Wordvale.Engine.Resources;

namespace Wordvale.Engine.Templates;

/// <summary>
/// Where templates meet the layers below: the engine's resource loader (which reads template and
/// scene files beside the standard kinds, so it is made here, the lowest layer that knows them all),
/// loading scenes, and instantiating templates and live object trees.
/// </summary>
public static class EngineTemplates
{
    extension(GameEngine engine)
    {
        /// <summary>Resources under the content root that the host's <see cref="Application.ApplicationInfo"/> names.</summary>
        public ResourceLoader Resources =>
            engine.Services.GetOrAdd(engine, static e => new ResourceLoader(e, [new TemplateFiles(), .. ResourceKind.Standard]));
    }

    extension(ResourceLoader loader)
    {
        /// <summary>The component types templates may name. Other assemblies register theirs here.</summary>
        public TemplateTypes Types => loader.Kind<TemplateFiles>().Types;

        /// <summary>Builds a template from JSON text, for content made in code and tests; <paramref name="fileName"/> names it in errors.</summary>
        public Template ParseTemplate(string json, string fileName, bool isScene = false)
        {
            var template = loader.Kind<TemplateFiles>().Compile(JsonSource.Parse(json, fileName), fileName, isScene, loader);
            template.Name = Path.GetFileNameWithoutExtension(fileName);
            return template;
        }
    }

    extension(SceneList scenes)
    {
        /// <summary>Replaces the active scene with the objects of a scene file (see <see cref="SceneList.ReplaceActive"/>).</summary>
        public Scene Load(Template sceneFile) => sceneFile.LoadAsScene(scenes.Engine);
    }

    extension(SceneObject)
    {
        /// <summary>
        /// A copy of a live object tree (components and serialized values; references inside the tree
        /// point into the copy) keeping the original's local placement, under <paramref name="parent"/>
        /// or at the root of the active scene. Creation and enable callbacks of its active objects run inside the call.
        /// </summary>
        public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent, null);

        /// <summary>A copy of a live object tree at a world position and rotation (see the overload above).</summary>
        public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
            ObjectCloner.Clone(original, parent, (position, rotation));

        /// <summary>An instance of a template at a world position and rotation; the same as <see cref="Template.Instantiate(Vector3, Quaternion, Transform?)"/>.</summary>
        public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
            template.Instantiate(position, rotation, parent);
    }
}
