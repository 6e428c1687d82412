// One car: its 3D view and its code to paste into the game. The server writes the car's facts, its
// code and its runs into the page itself; this adds the view and the copy button.
import { readModel, UnreadableCar } from './model-code.js';
import { buildCar, describeCar, loadCatalogue, showCar, webGlAvailable } from './car-scene.js';

const $ = (id) => document.getElementById(id);

/**
 * Takes the canvas's place when there is nothing to draw. The box gets the role and label of an
 * image, so a screen reader meets the reason where the picture would have been.
 */
function showPlaceholder(reason) {
  $('car-view').hidden = true;
  $('view-help').hidden = true;
  const box = $('car-placeholder');
  box.hidden = false;
  box.setAttribute('role', 'img');
  box.setAttribute('aria-label', reason);
  box.textContent = reason;
}

/** The stored text exactly as the game reads it: the envelope's JSON, written compactly. */
function codeOf(item) {
  return JSON.stringify(item.DisplayProperties);
}

/**
 * Resolves to whether the text reached the clipboard. The fallback copies what the code box holds
 * rather than `text`; main() fills the box with the same code before the button's listener is
 * attached.
 */
async function copy(text) {
  try {
    await navigator.clipboard.writeText(text);
    return true;
  } catch {
    // Without the clipboard API (an insecure page, a refused permission) the selected text of the
    // code box is copied instead.
    const box = $('car-code');
    // Text inside a closed details element is not rendered, so the box is revealed before its
    // content is selected. It stays open, which leaves the code at hand for copying manually.
    box.closest('details').open = true;
    box.select();
    try {
      // execCommand reports a refusal by returning false, so its result is passed on and not taken
      // for success.
      return document.execCommand('copy');
    } catch {
      return false;
    }
  }
}

/**
 * The result tells whether the car's data could be read, not whether a picture appeared. main()
 * offers the code on that basis, so a browser without WebGL, or a scene that fails to start, still
 * returns true and the code can be copied.
 */
async function draw(item) {
  let model;
  try {
    model = await readModel(item.DisplayProperties);
  } catch (e) {
    showPlaceholder(e instanceof UnreadableCar ? e.reason : 'This car cannot be shown.');
    $('car-parts').textContent = 'unknown';
    return false;
  }
  // The plain count is set before any drawing is tried, so it remains when WebGL is missing or the
  // catalogue fails to load. The fuller description replaces it once the car is built.
  $('car-parts').textContent = String(model.items.length);
  if (!webGlAvailable()) {
    showPlaceholder('The 3D view needs a browser with WebGL.');
    return true;
  }
  try {
    const catalogue = await loadCatalogue();
    const { car, counts, unknown } = buildCar(model, catalogue);
    const description = describeCar(counts, unknown);
    $('car-view').setAttribute('aria-label', `3D view. ${description}`);
    // Strips the sentence down to a fact: "A car of 3 parts: 2 × Wheel, 1 × Seat." becomes "3
    // parts: 2 × Wheel, 1 × Seat".
    $('car-parts').textContent = description.replace(/^A car of /, '').replace(/\.$/, '');
    showCar($('car-view'), car, catalogue);
  } catch {
    showPlaceholder('The 3D view could not be started in this browser.');
  }
  return true;
}

async function main() {
  const item = JSON.parse($('car-data').textContent);
  $('car-placeholder').hidden = true;
  $('car-view').hidden = false;
  $('view-help').hidden = false;
  const readable = await draw(item);
  const code = codeOf(item);
  if (!readable) $('car-code').value = '';
  const button = $('copy-code');
  button.disabled = !readable;
  if (!readable) $('copy-status').textContent = 'This car cannot be built from its code.';
  button.addEventListener('click', async () => {
    $('copy-status').textContent = (await copy(code))
      ? 'The code is copied. Paste it into the game.'
      : 'The code could not be copied: open "Show the code" and copy it from there.';
  });
}

main();
